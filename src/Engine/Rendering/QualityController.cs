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
/// A step down needs most of a window of frames over the budget, so one slow frame (a collection, an upload, the
/// machine busy for a moment) changes nothing. A step up needs a longer window whose frames would still fit the
/// budget with the cost of the step above added back: that cost is learnt when the controller steps down (the work
/// just before, less the work just after), so it does not climb into a step it has just left and fall straight back.
/// A step up that fails anyway doubles the wait before the next try from that step. Each change writes one log line.
/// Steady frames allocate nothing.
/// </remarks>
public sealed class QualityController
{
    /// <summary>The steps, best first; each gives up what the one before it kept.</summary>
    public static readonly IReadOnlyList<QualityStep> Steps =
    [
        new("full", SmoothEdges: true, SimplerDistance: 1f),
        new("edge smoothing off", SmoothEdges: false, SimplerDistance: 1f),
        new("simpler meshes nearer", SmoothEdges: false, SimplerDistance: 1.6f),
        new("simplest meshes nearer", SmoothEdges: false, SimplerDistance: 2.5f),
    ];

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
    private int _steppedUpFrom = -1;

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
        _stepCost = new float[Steps.Count];
        _upHold = new int[Steps.Count];
        for (var i = 0; i < _upHold.Length; i++) _upHold[i] = upWindow;
    }

    /// <summary>The step the next frame is drawn at; 0 is the full look.</summary>
    public int Step => _step;

    /// <summary>What the current step keeps and gives up.</summary>
    public QualityStep Current => Steps[_step];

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
            _stepCost[_step - 1] = Math.Clamp(_beforeDown - RecentMean(_downWindow), 0f, MostCostShare * _budget);
            _beforeDown = -1f;
        }
        if (_step < LowestStep && _count >= _downWindow && _over >= DownShare * _downWindow)
        {
            var mean = RecentMean(_downWindow);
            // Straight back down from a step just climbed to: the next try from below waits twice as long.
            if (_steppedUpFrom == _step + 1 && _framesAtStep < RetryWithin * _upWindow) _upHold[_step + 1] = Math.Min(_upHold[_step + 1] * 2, 64 * _upWindow);
            _steppedUpFrom = -1;
            _beforeDown = mean;
            Change(_step + 1, mean, "over");
            return true;
        }
        if (_step > 0 && _framesAtStep >= _upHold[_step])
        {
            var mean = RecentMean(Math.Min(_count, _upWindow));
            if (mean + _stepCost[_step - 1] < _budget * UpHeadroom)
            {
                _steppedUpFrom = _step;
                Change(_step - 1, mean, "under");
                return true;
            }
        }
        return false;
    }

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
        _count = 0;
        _over = 0;
        _sum = 0;
        _next = 0;
        _framesAtStep = 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"{ChangeLine} step {step} ({Steps[step].Name}) from step {from}, work {mean * 1000:F1} ms {side} the {_budget * 1000:F1} ms budget{(step > 0 ? $", next try up after {_upHold[step]} frames" : "")}"));
    }
}
