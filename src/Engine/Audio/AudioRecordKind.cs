namespace Scrapline.Engine.Audio;

/// <summary>What an <see cref="AudioRecord"/> tells of.</summary>
public enum AudioRecordKind
{
    /// <summary>A sound started on a voice.</summary>
    Sound,

    /// <summary>The music changed: another track, or the same at another volume (0: silent).</summary>
    Music,
}
