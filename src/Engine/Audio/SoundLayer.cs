namespace Scrapline.Engine.Audio;

/// <summary>
/// One strand of a <see cref="SoundRecipe"/>: a tone (an oscillator gliding from one pitch to another) or a burst of
/// noise (through a low-pass whose cut-off glides the same way), shaped by its own envelope. Times in seconds from
/// the start of the sound, frequencies in hertz.
/// </summary>
internal readonly record struct SoundLayer(
    bool IsNoise,
    Waveform Wave,
    float Start,
    float Length,
    float From,
    float To,
    float Gain,
    float Attack,
    float Decay,
    float VibratoRate,
    float VibratoDepth,
    float Highpass)
{
    public float End => Start + Length;
}
