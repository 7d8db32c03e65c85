using System.Globalization;

namespace Scrapline.Engine.Audio;

/// <summary>
/// One line of the <see cref="AudioRecorder"/>: which sound started (or what the music became), in which frame and
/// at which real time of the world's clock, how loud and at what pitch, on which voice.
/// </summary>
public readonly record struct AudioRecord(AudioRecordKind Kind, long Frame, double Time, string Sound, float Volume, float Pitch, int Voice)
{
    public override string ToString() => Kind == AudioRecordKind.Sound
        ? string.Create(CultureInfo.InvariantCulture, $"frame {Frame} ({Time:0.000} s): {Sound} at {Volume:0.00}, pitch {Pitch:0.000}, voice {Voice}")
        : string.Create(CultureInfo.InvariantCulture, $"frame {Frame} ({Time:0.000} s): music {(Sound.Length == 0 ? "none" : Sound)} at {Volume:0.00}");
}
