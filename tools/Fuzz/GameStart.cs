using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Scene;
using Scrapline.TestSupport;

namespace Scrapline.Fuzz;

/// <summary>
/// The whole game started headless on a data folder, through the same launch as the program: the folder's lock,
/// the scene built (a content error turned into one line and an exit code), and frames stepped until the merge stage
/// or a bounded number of frames.
/// </summary>
public sealed class GameStart : IDisposable
{
    /// <summary>Frames a start may take to reach the merge stage: ten seconds of game time.</summary>
    public const int FrameBudget = 600;

    public const string MergeStageLine = "Prepare -> MergeStage";

    private readonly GameLaunch _launch;

    private GameStart(string folder)
    {
        DataFolder.Override(folder);
        Lines = Log.Capture();
        Host = GameScene.CreateHeadlessHost();
        _launch = GameLaunch.Begin(logToFile: false);
        if (_launch.ExitCode != 0) return;
        Host.Bind();
        Scene = _launch.Build(Host.World, Host, withModels: false);
    }

    public List<LogEntry> Lines { get; }

    public HeadlessHost Host { get; }

    public GameScene? Scene { get; }

    public int ExitCode => _launch.ExitCode;

    public bool ReachedMergeStage => Lines.Any(l => l.Text == MergeStageLine);

    /// <summary>Starts the game on <paramref name="folder"/> (after <paramref name="prepare"/> has written its files there).</summary>
    public static GameStart On(string folder, Action? prepare = null)
    {
        // A start is a new process as far as process-wide state goes.
        ProcessState.Reset();
        prepare?.Invoke();
        return new GameStart(folder);
    }

    /// <summary>Steps until the merge stage; false when the budget ran out first.</summary>
    public bool StepToMergeStage()
    {
        for (var frame = 0; frame < FrameBudget; frame++)
        {
            if (ReachedMergeStage) return true;
            Host.Step();
        }
        return ReachedMergeStage;
    }

    /// <summary>
    /// Checks a start on damaged files: it reaches the merge stage, no exception trace is in the log, and every error
    /// or warning line names one of <paramref name="files"/> or the board entry it is about.
    /// </summary>
    public void CheckCopedWith(string what, params string[] files)
    {
        FuzzCheckFailed.Unless(ExitCode == 0, $"{what}: the start ended with exit code {ExitCode}");
        FuzzCheckFailed.Unless(StepToMergeStage(), $"{what}: the start did not reach the merge stage within {FrameBudget} frames");
        foreach (var line in Lines)
        {
            FuzzCheckFailed.Unless(!line.Text.Contains("   at ", StringComparison.Ordinal), $"{what}: an exception reached the log: {line.Text}");
            if (line.Level == LogLevel.Info) continue;
            var named = files.Any(f => line.Text.Contains(f, StringComparison.Ordinal)) || ItemsTarget.IsBoardLine(line.Text) || PrefsTarget.IsRewardLine(line.Text);
            FuzzCheckFailed.Unless(named, $"{what}: a {line.Level} line names none of its files: {line.Text}");
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        _launch.Dispose();
    }
}
