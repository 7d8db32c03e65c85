/*
 * Turns float samples into a WAV file with a fixed 44-byte header and back, and formats levels as
 * decibel text; reading relies on the exact field order and widths that writing uses, so the two
 * must change together.
 */
namespace Scrapline.SoundBook;

/// <summary>Writes mono samples (−1 to 1) as a 16-bit PCM WAV file, and measures them.</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        using var file = new BinaryWriter(File.Create(path));
        var bytes = samples.Length * 2;
        file.Write("RIFF"u8);
        // The RIFF size leaves out its own 8 leading bytes: 44 of header less 8 gives 36, plus the
        // data.
        file.Write(36 + bytes);
        file.Write("WAVEfmt "u8);
        file.Write(16);
        file.Write((short)1);
        file.Write((short)1);
        file.Write(sampleRate);
        file.Write(sampleRate * 2);
        file.Write((short)2);
        file.Write((short)16);
        file.Write("data"u8);
        file.Write(bytes);
        // Clamping comes first because 1.5 would scale to about 49150, beyond a short's 32767.
        foreach (var s in samples) file.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }

    /// <summary>Reads a mono 16-bit PCM WAV file as written by <see cref="Write"/>.</summary>
    public static (float[] Samples, int SampleRate) Read(string path)
    {
        using var file = new BinaryReader(File.OpenRead(path));
        // Skips to the channel count at offset 22, passing over the format tag unchecked.
        file.ReadBytes(22);
        if (file.ReadInt16() != 1) throw new InvalidDataException($"{path} is not a mono WAV file.");
        var sampleRate = file.ReadInt32();
        file.ReadBytes(6);
        if (file.ReadInt16() != 16) throw new InvalidDataException($"{path} is not 16-bit PCM.");
        file.ReadBytes(4);
        // The size field counts bytes, two per sample.
        var samples = new float[file.ReadInt32() / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = file.ReadInt16() / 32767f;
        return (samples, sampleRate);
    }

    /// <summary>The loudest sample, in dBFS ("-inf" for silence).</summary>
    public static string PeakDecibels(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return Decibels(peak);
    }

    /// <summary>
    /// Amplitude ratio to decibels: 0.5 gives "-6.0", 1 gives "0.0"; zero has no finite logarithm,
    /// hence the separate text.
    /// </summary>
    public static string Decibels(float level) => level <= 0f ? "-inf" : FormattableString.Invariant($"{20 * Math.Log10(level):0.0}");
}
