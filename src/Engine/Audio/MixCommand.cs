namespace Scrapline.Engine.Audio;

/// <summary>What the main thread asks of the mixer: start a voice, set the music, hold or release the mix.</summary>
internal enum MixCommandKind : byte
{
    Start,
    Music,
    Hold,
}

/// <summary>One request to the mixer, passed by value through its command ring.</summary>
internal readonly record struct MixCommand(MixCommandKind Kind, int Voice, int Sound, float Volume, float Pitch);
