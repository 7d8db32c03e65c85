using System.Globalization;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// Keeps the lengths of the most recent frames (a fixed ring, nothing allocated per frame) and sums them up in one
/// line, so a run's log tells whether it held its frame rate.
/// </summary>
public sealed class FrameStats
{
    private readonly float[] _recent;
    private int _next;
    private int _filled;

    /// <param name="capacity">How many of the latest frames the summary covers.</param>
    public FrameStats(int capacity = 1200)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "At least one frame must be kept.");
        _recent = new float[capacity];
    }

    /// <summary>Frames recorded since the start.</summary>
    public long Frames { get; private set; }

    /// <summary>Records one frame of <paramref name="seconds"/>.</summary>
    public void Record(float seconds)
    {
        _recent[_next] = seconds;
        _next = (_next + 1) % _recent.Length;
        if (_filled < _recent.Length) _filled++;
        Frames++;
    }

    /// <summary>
    /// "Frames: 3000; last 1200: 60.0 fps, 95% within 17.1 ms, slowest 21.4 ms" — or "Frames: 0" before the first.
    /// </summary>
    public string Summary()
    {
        if (_filled == 0) return "Frames: 0";
        var sorted = new float[_filled];
        Array.Copy(_recent, sorted, _filled);
        Array.Sort(sorted);
        double total = 0;
        foreach (var s in sorted) total += s;
        var mean = total / _filled;
        var p95 = sorted[Math.Min(_filled - 1, (int)Math.Ceiling(_filled * 0.95) - 1)];
        var fps = mean > 0 ? 1 / mean : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"Frames: {Frames}; last {_filled}: {fps:F1} fps, 95% within {p95 * 1000:F1} ms, slowest {sorted[^1] * 1000:F1} ms");
    }
}
