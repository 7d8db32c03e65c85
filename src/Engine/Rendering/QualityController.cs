using System.Globalization;
using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Steps the renderer's quality down when frames keep costing more than their budget, and back up when there is room
/// again. It is fed each frame's work (simulation, drawing and presenting, without the pacing wait) and answers with
/// the step to draw the next frame at: step 0 is the full look, every step after it gives up one more thing
/// (see <see cref="Steps"/>), the last is the floor.
/// </summary>
/// <remarks>
/// <para>The order keeps the look longest where it shows most. The world is first drawn at a smaller scale of the
/// window and filtered up, with the edges still smoothed: nearly all of a frame's cost on a software rasteriser is
/// filling pixels, so each step down the scale saves a third or more of it (the smoothing pass's own cost included),
/// and a slightly soft picture reads far better than jagged edges, above all on a large window whose pixels are
/// small. The scale stops where the world would keep fewer than <see cref="MinimumWorldPixels"/> (seven tenths of the
/// 540 × 960 layout's lines): a small window skips the steps below that and gives up the smoothing sooner. Then the
/// smoothing goes, then simpler meshes nearer the camera, which changes shapes and saves only the vertex work.</para>
/// <para>A step down needs most of a window of frames over the budget, so one slow frame (a collection, an upload, the
/// machine busy for a moment) changes nothing; frames well over it go down several scale steps at once, as far as
/// the pixels saved predict for the window's median frame. A step up needs a longer window whose frames would still fit the
/// budget with the cost of the step above added back: that cost is learnt when the controller steps down (the work
/// just before, less the work just after), so it does not climb into a step it has just left and fall straight back.
/// A step up that fails anyway doubles the wait before the next try from that step. Each change writes one log line.
/// Steady frames allocate nothing.</para>
/// </remarks>
public sealed class QualityController
{
    /// <summary>The steps, best first; each gives up what the one before it kept.</summary>
    public static readonly IReadOnlyList<QualityStep> Steps =
    [
        new("full", SmoothEdges: true, SimplerDistance: 1f),
        new("render scale 0.85", SmoothEdges: true, SimplerDistance: 1f, RenderScale: 0.85f),
        new("render scale 0.7", SmoothEdges: true, SimplerDistance: 1f, RenderScale: 0.7f),
        new("render scale 0.6", SmoothEdges: true, SimplerDistance: 1f, RenderScale: 0.6f),
        new("render scale 0.5", SmoothEdges: true, SimplerDistance: 1f, RenderScale: 0.5f),
        new("render scale 0.42", SmoothEdges: true, SimplerDistance: 1f, RenderScale: 0.42f),
        new("render scale 0.35", SmoothEdges: true, SimplerDistance: 1f, RenderScale: 0.35f),
        new("render scale 0.3", SmoothEdges: true, SimplerDistance: 1f, RenderScale: 0.3f),
        new("edge smoothing off", SmoothEdges: false, SimplerDistance: 1f, RenderScale: 0.3f),
        new("simpler meshes nearer", SmoothEdges: false, SimplerDistance: 1.6f, RenderScale: 0.3f),
        new("simplest meshes nearer", SmoothEdges: false, SimplerDistance: 2.5f, RenderScale: 0.3f),
    ];

    /// <summary>The smallest render scale of any step.</summary>
    public const float LowestScale = 0.3f;

    /// <summary>The fewest pixels the world is drawn with while the window has more: 0.7 × 0.7 of 540 × 960.</summary>
    public const int MinimumWorldPixels = 254_016;

    /// <summary>The start of the line written when the step changes: "Quality: step 1 (edge smoothing off) …".</summary>
    public const string ChangeLine = "Quality:";

    // Of the frames in the down window, how many must be over the budget for a step down.
    private const float DownShare = 0.8f;

    // A step up must leave this share of the budget unused, by the learnt cost of the step above.
    private const float UpHeadroom = 0.9f;

    // No step is taken to cost more than this share of the budget: a saving measured while the machine itself got
    // quicker would otherwise keep the look down for good.
    private const float MostCostShare = 0.4f;

    // A fall within this many up windows of a climb counts as the climb failing.
    private const int RetryWithin = 4;

    // A jump down the scale aims this far under the budget, taking this share of a frame's work to be filling pixels
    // (a guess on the low side of what the rasteriser measures, so that a jump falls short rather than too far).
    private const float JumpTarget = 0.85f;
    private const float FillShare = 0.6f;

    private readonly float _budget;
    private readonly float[] _ring;
    private readonly int _downWindow;
    private readonly int _upWindow;
    private readonly float[] _stepCost;
    private readonly int[] _upHold;
    private int _next;
    private int _count;
    private int _over;
    private double _sum;
    private int _step;
    private int _framesAtStep;
    // Mean work of the frames just before the last step down, until the first window after it has measured the saving.
    private float _beforeDown = -1f;
    // The step the last step down left.
    private int _downFrom;
    private int _steppedUpFrom = -1;
    private long _windowPixels;
    private float _scaleFloor = LowestScale;
    // The down window's frames, sorted for their median when a step down jumps.
    private readonly float[] _sorted;

    /// <param name="budgetSeconds">The work a frame may take (e.g. 13 ms of a 16.7 ms frame).</param>
    /// <param name="downWindow">Frames judged for a step down.</param>
    /// <param name="upWindow">Frames judged for a step up; at least the down window.</param>
    public QualityController(float budgetSeconds = 0.013f, int downWindow = 30, int upWindow = 120)
    {
        if (!(budgetSeconds > 0) || float.IsPositiveInfinity(budgetSeconds))
            throw new ArgumentOutOfRangeException(nameof(budgetSeconds), budgetSeconds, "A frame's budget is a positive number of seconds.");
        if (downWindow < 1) throw new ArgumentOutOfRangeException(nameof(downWindow), downWindow, "At least one frame decides a step down.");
        if (upWindow < downWindow) throw new ArgumentOutOfRangeException(nameof(upWindow), upWindow, $"A step up needs at least the {downWindow} frames a step down does.");
        _budget = budgetSeconds;
        _downWindow = downWindow;
        _upWindow = upWindow;
        _ring = new float[upWindow];
        _sorted = new float[downWindow];
        _stepCost = new float[Steps.Count];
        _upHold = new int[Steps.Count];
        for (var i = 0; i < _upHold.Length; i++) _upHold[i] = upWindow;
    }

    /// <summary>The step the next frame is drawn at; 0 is the full look.</summary>
    public int Step => _step;

    /// <summary>What the current step keeps and gives up.</summary>
    public QualityStep Current => Steps[_step];

    /// <summary>The share of the window's width and height the world is drawn at: the step's, but never below what
    /// keeps <see cref="MinimumWorldPixels"/> on the window last fitted to.</summary>
    public float RenderScale => ScaleOf(_step);

    /// <summary>
    /// Tells the controller the window's size. The render scale then never leaves the world fewer than
    /// <see cref="MinimumWorldPixels"/> (while the window has as many), the steps that would are passed over, and a
    /// new size starts the judging over: frames of another size say little about this one.
    /// </summary>
    public void FitTo(int width, int height)
    {
        var pixels = (long)Math.Max(width, 1) * Math.Max(height, 1);
        if (pixels == _windowPixels) return;
        _windowPixels = pixels;
        _scaleFloor = Math.Clamp(MathF.Sqrt(MinimumWorldPixels / (float)pixels), LowestScale, 1f);
        _beforeDown = -1f;
        ClearWindow();
    }

    /// <summary>The lowest step: the controller never goes past it.</summary>
    public static int LowestStep => Steps.Count - 1;

    /// <summary>
    /// Takes one frame's work in seconds; returns true when the step changed with it (the log has said so).
    /// A frame of no work (a minimised window) is not counted.
    /// </summary>
    public bool Observe(float workSeconds)
    {
        if (!(workSeconds > 0) || float.IsPositiveInfinity(workSeconds)) return false;
        Add(workSeconds);
        _framesAtStep++;

        if (_count >= _downWindow && _beforeDown >= 0)
        {
            // The first full window after a step down tells what that step saved.
            var above = Above(_step);
            if (above >= 0) _stepCost[above] = Math.Clamp((_beforeDown - RecentMean(_downWindow)) * ShareOfSaving(above), 0f, MostCostShare * _budget);
            _beforeDown = -1f;
        }
        var down = Below(_step);
        if (down >= 0 && _count >= _downWindow && _over >= DownShare * _downWindow)
        {
            var mean = RecentMean(_downWindow);
            // Straight back down from a step just climbed to: the next try from below waits twice as long.
            if (_steppedUpFrom == down && _framesAtStep < RetryWithin * _upWindow) _upHold[down] = Math.Min(_upHold[down] * 2, 64 * _upWindow);
            _steppedUpFrom = -1;
            _beforeDown = mean;
            _downFrom = _step;
            // How far to jump is judged by the window's typical frame: a burst of very slow ones (the first frames of a
            // run, with its meshes going up to the GPU) would take the look far lower than the frames after it need.
            Change(JumpDown(down, RecentMedian(_downWindow)), mean, "over");
            return true;
        }
        var up = Above(_step);
        if (up >= 0 && _framesAtStep >= _upHold[_step])
        {
            var mean = RecentMean(Math.Min(_count, _upWindow));
            if (mean + _stepCost[up] < _budget * UpHeadroom)
            {
                _steppedUpFrom = _step;
                Change(up, mean, "under");
                return true;
            }
        }
        return false;
    }

    private float ScaleOf(int step) => MathF.Max(Steps[step].RenderScale, _scaleFloor);

    // Whether two steps draw alike on this window (a scale below the floor is the floor).
    private bool Alike(int a, int b) =>
        ScaleOf(a) == ScaleOf(b) && Steps[a].SmoothEdges == Steps[b].SmoothEdges && Steps[a].SimplerDistance == Steps[b].SimplerDistance;

    // The next step down that draws differently, or -1 at the floor.
    private int Below(int step)
    {
        for (var next = step + 1; next <= LowestStep; next++)
            if (!Alike(next, step)) return next;
        return -1;
    }

    // The next step up that draws differently, or -1 at the full look.
    private int Above(int step)
    {
        for (var next = step - 1; next >= 0; next--)
            if (!Alike(next, step)) return next;
        return -1;
    }

    // From the first step down, on down the scale while the pixels saved would still leave the frame over its target.
    private int JumpDown(int down, float mean)
    {
        var scale = ScaleOf(_step);
        var target = JumpTarget * _budget;
        while (true)
        {
            var next = Below(down);
            if (next < 0 || !OnlyScaleDiffers(down, _step) || !OnlyScaleDiffers(next, down)) return down;
            var ratio = ScaleOf(down) / scale;
            if (mean * (1f - FillShare + FillShare * ratio * ratio) <= target) return down;
            down = next;
        }
    }

    // The part of what the last step down saved that the step just above the new one accounts for: all of it after one
    // step; after a jump down the scale, its share of the pixels given up, so that the way back up is taken a step at
    // a time rather than held for the whole jump.
    private float ShareOfSaving(int above)
    {
        if (above == _downFrom || !OnlyScaleDiffers(_downFrom, _step)) return 1f;
        float from = ScaleOf(_downFrom), to = ScaleOf(_step), next = ScaleOf(above);
        var given = from * from - to * to;
        return given > 0f ? (next * next - to * to) / given : 1f;
    }

    private static bool OnlyScaleDiffers(int a, int b) =>
        Steps[a].SmoothEdges == Steps[b].SmoothEdges && Steps[a].SimplerDistance == Steps[b].SimplerDistance;

    private void Add(float work)
    {
        // The ring holds the last upWindow frames; the over-budget count covers the last downWindow of them.
        if (_count >= _downWindow && _ring[(_next - _downWindow + _ring.Length) % _ring.Length] > _budget) _over--;
        if (_count == _ring.Length) _sum -= _ring[_next];
        _ring[_next] = work;
        _sum += work;
        if (work > _budget) _over++;
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
    }

    // The median of the latest n frames recorded.
    private float RecentMedian(int n)
    {
        for (var i = 1; i <= n; i++) _sorted[i - 1] = _ring[(_next - i + _ring.Length) % _ring.Length];
        Array.Sort(_sorted, 0, n);
        return n % 2 == 1 ? _sorted[n / 2] : (_sorted[n / 2 - 1] + _sorted[n / 2]) * 0.5f;
    }

    // The mean of the latest n frames recorded.
    private float RecentMean(int n)
    {
        if (n == _count) return (float)(_sum / n);
        double total = 0;
        for (var i = 1; i <= n; i++) total += _ring[(_next - i + _ring.Length) % _ring.Length];
        return (float)(total / n);
    }

    private void Change(int step, float mean, string side)
    {
        var from = _step;
        _step = step;
        // Frames measured at the old step say nothing about the new one.
        ClearWindow();
        // A render scale step is named by the scale it draws at on this window (its own, or the window's floor); any
        // other step drawn below full size says at which.
        var scale = ScaleOf(step);
        var name = Steps[step].Name.StartsWith("render scale", StringComparison.Ordinal)
            ? string.Create(CultureInfo.InvariantCulture, $"render scale {scale:0.0#}")
            : scale < 1f ? string.Create(CultureInfo.InvariantCulture, $"{Steps[step].Name}, render scale {scale:0.0#}") : Steps[step].Name;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{ChangeLine} step {step} ({name}) from step {from}, work {mean * 1000:F1} ms {side} the {_budget * 1000:F1} ms budget{(Above(step) >= 0 ? $", next try up after {_upHold[step]} frames" : "")}"));
    }

    private void ClearWindow()
    {
        _count = 0;
        _over = 0;
        _sum = 0;
        _next = 0;
        _framesAtStep = 0;
    }
}
