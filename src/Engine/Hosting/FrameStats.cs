using System.Globalization;
using System.Text;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// Keeps the lengths of the most recent frames (fixed rings, nothing allocated per frame) and sums them up in one
/// line, so a run's log tells whether it held its frame rate, and how much of each frame was work rather than the
/// wait for the next one.
/// </summary>
/// <remarks>
/// Three figures per frame: its whole length (pacing wait included), its work (simulation, drawing and presenting,
/// without the wait) and the renderer's own CPU time. An empty frame of the same window (clear and present, nothing
/// else) measured when the window closes gives the floor that the work is compared with: on a software rasteriser presenting alone
/// costs milliseconds.
/// </remarks>
public sealed class FrameStats
{
    private readonly float[] _recent;
    private readonly float[] _work;
    private readonly float[] _draw;
    private readonly float[] _empty = new float[64];
    private readonly float[] _scratch;
    private int _next;
    private int _filled;
    private int _workFilled;
    private int _emptyCount;

    /// <param name="capacity">How many of the latest frames the summary covers.</param>
    public FrameStats(int capacity = 1200)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "At least one frame must be kept.");
        _recent = new float[capacity];
        _work = new float[capacity];
        _draw = new float[capacity];
        _scratch = new float[capacity];
    }

    /// <summary>Frames recorded since the start.</summary>
    public long Frames { get; private set; }

    /// <summary>The work of the latest frame recorded with its work, in seconds.</summary>
    public float LastWorkSeconds { get; private set; }

    /// <summary>The median of the empty frames recorded, in seconds; zero before the first.</summary>
    public float EmptyFrameSeconds => _emptyCount == 0 ? 0 : Median(_empty, _emptyCount);

    /// <summary>Records one frame of <paramref name="seconds"/> whose work is not known.</summary>
    public void Record(float seconds)
    {
        _recent[_next] = seconds;
        _next = (_next + 1) % _recent.Length;
        if (_filled < _recent.Length) _filled++;
        Frames++;
    }

    /// <summary>
    /// Records one frame of <paramref name="seconds"/> of which <paramref name="workSeconds"/> were work and
    /// <paramref name="drawSeconds"/> the renderer's part of it.
    /// </summary>
    public void Record(float seconds, float workSeconds, float drawSeconds)
    {
        _work[_next] = workSeconds;
        LastWorkSeconds = workSeconds;
        _draw[_next] = drawSeconds;
        if (_workFilled < _work.Length) _workFilled++;
        Record(seconds);
    }

    /// <summary>
    /// Forgets the frames recorded so far (not the empty frames): the summary then covers only what follows, such as
    /// the stretch of a run being measured.
    /// </summary>
    public void Restart()
    {
        _next = 0;
        _filled = 0;
        _workFilled = 0;
    }

    /// <summary>Records one empty frame (clear and present only) of <paramref name="seconds"/>; the first 64 count.</summary>
    public void RecordEmptyFrame(float seconds)
    {
        if (_emptyCount < _empty.Length) _empty[_emptyCount++] = seconds;
    }

    /// <summary>
    /// "Frames: 3000; last 1200: 60.0 fps, 95% within 17.1 ms, 99% within 18.0 ms, slowest 21.4 ms" — or "Frames: 0" before the first;
    /// then, once work was recorded, "; work 9.2 ms mean, 95% within 11.0 ms, draw 5.1 ms mean", and once an empty
    /// frame was measured, "; empty frame 3.9 ms, work 2.36 × empty".
    /// </summary>
    public string Summary()
    {
        if (_filled == 0) return "Frames: 0";
        var (mean, p95, slowest) = Spread(_recent, _filled);
        var p99 = Percentile(_filled, 0.99);
        var fps = mean > 0 ? 1 / mean : 0;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture,
            $"Frames: {Frames}; last {_filled}: {fps:F1} fps, 95% within {p95 * 1000:F1} ms, 99% within {p99 * 1000:F1} ms, slowest {slowest * 1000:F1} ms");
        // Work is counted only when every frame in the window had it.
        if (_workFilled >= _filled)
        {
            var (work, workP95, _) = Spread(_work, _filled);
            var (draw, _, _) = Spread(_draw, _filled);
            line.Append(CultureInfo.InvariantCulture, $"; work {work * 1000:F1} ms mean, 95% within {workP95 * 1000:F1} ms, draw {draw * 1000:F1} ms mean");
            var empty = EmptyFrameSeconds;
            if (empty > 0) line.Append(CultureInfo.InvariantCulture, $"; empty frame {empty * 1000:F1} ms, work {work / empty:F2} × empty");
        }
        return line.ToString();
    }

    // Mean, 95th percentile and largest of the first count values of a ring (the ring itself stays as it is).
    private (double Mean, float P95, float Max) Spread(float[] ring, int count)
    {
        Array.Copy(ring, _scratch, count);
        Array.Sort(_scratch, 0, count);
        double total = 0;
        for (var i = 0; i < count; i++) total += _scratch[i];
        return (total / count, Percentile(count, 0.95), _scratch[count - 1]);
    }

    // The share-th percentile of the values Spread last sorted into the scratch ring.
    private float Percentile(int count, double share) => _scratch[Math.Min(count - 1, (int)Math.Ceiling(count * share) - 1)];

    private static float Median(float[] values, int count)
    {
        var sorted = values[..count];
        Array.Sort(sorted);
        return count % 2 == 1 ? sorted[count / 2] : (sorted[count / 2 - 1] + sorted[count / 2]) * 0.5f;
    }
}
