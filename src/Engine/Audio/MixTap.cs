namespace Scrapline.Engine.Audio;

/// <summary>
/// Hears every block of the finished mix, on the thread that renders it (the sound device's own). For development
/// tools that record the mix; it must be quick and allocate nothing.
/// </summary>
public delegate void MixTap(ReadOnlySpan<float> mix);
