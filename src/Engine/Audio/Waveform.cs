namespace Scrapline.Engine.Audio;

/// <summary>The shape of a tone's oscillator.</summary>
public enum Waveform
{
    /// <summary>Pure and soft: bells, blips, bass.</summary>
    Sine,

    /// <summary>Hollow and woody, a little brighter than a sine.</summary>
    Triangle,

    /// <summary>A rounded square (a driven sine): the reedy toy-organ sound, without a square's harsh edge.</summary>
    Square,

    /// <summary>A saw of its first few harmonics: buzzy and bright, but not harsh.</summary>
    Saw,
}
