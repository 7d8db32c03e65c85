namespace Scrapline.Engine.Audio;

/// <summary>A sound added to the world's <see cref="AudioSystem"/>; the default value is no sound.</summary>
public readonly record struct SoundId
{
    internal SoundId(int index) => Index = index + 1;

    // Stored one up, so that the default value stands for no sound.
    private int Index { get; }

    /// <summary>Whether this names a sound.</summary>
    public bool IsValid => Index > 0;

    /// <summary>The sound's place in the order the sounds were added.</summary>
    internal int Slot => Index - 1;
}
