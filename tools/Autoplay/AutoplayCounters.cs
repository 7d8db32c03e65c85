using Core.Events;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Scrapline.Scene;

namespace Scrapline.Autoplay;

/// <summary>
/// The soak's leak watch: every <see cref="Interval"/> attempts the bot plays, the world's counters are taken at the
/// same quiet moment of the level loop (the next merge stage, once the old level has left and before the bot moves)
/// and handed to the caller as one line. Played long, none of them may grow from one report to the next.
/// </summary>
public static class AutoplayCounters
{
    /// <summary>Attempts between two reports.</summary>
    public const int Interval = 50;

    /// <summary>Frames into the merge stage at which the counters are taken: the old level has left, the bot still waits.</summary>
    public const int SettleFrames = 30;

    /// <summary>How long to wait for the merge stage after the last attempt before reporting without it.</summary>
    private const int MergeWaitFrames = 60 * 20;

    /// <summary>
    /// Plays <paramref name="attempts"/> attempts like <see cref="AutoplayDriver.Play"/>, reporting the counters after
    /// every <paramref name="interval"/> of them through <paramref name="report"/>. <paramref name="log"/> is the
    /// capture the bot reads. True when all went well.
    /// </summary>
    public static bool Play(AutoplayDriver driver, GameScene scene, List<LogEntry> log, int attempts, Action<AutoplayCounterReport> report, int interval = Interval)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(report);
        ArgumentOutOfRangeException.ThrowIfLessThan(interval, 1);
        var due = interval;
        var inMerge = -1;
        var waited = 0;
        while (driver.Failure == null)
        {
            var done = driver.Attempts >= attempts;
            if (done && due > attempts) break;
            driver.Frame();
            inMerge = driver.Screen == Screen.Merge ? inMerge + 1 : -1;
            if (driver.Attempts < due) continue;
            if (done) waited++;
            // Attempt n is over once its result screen has come up; its counters wait for the level after it.
            if (inMerge < SettleFrames && waited < MergeWaitFrames) continue;
            // The bot has checked every line so far; holding them would be the one thing here that grows.
            driver.ForgetCheckedLog();
            report(Take(due, scene, log.Count));
            due += interval;
            waited = 0;
        }
        return driver.Failure == null;
    }

    /// <summary>The counters of <paramref name="scene"/>'s world now, with the board and the level layout told apart.</summary>
    public static AutoplayCounterReport Take(int attempt, GameScene scene, int logLines)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var counters = WorldDiagnostics.Capture(scene.MergePlatform.World, EventAggregator.HandlerCounts());
        var items = 0;
        foreach (var cell in scene.MergePlatform.Cells)
            if (cell.Item != null) items++;
        var board = scene.LevelObjects.ItemsHolder is { } itemsHolder ? WorldDiagnostics.CountObjects(itemsHolder) : 0;
        var level = scene.LevelObjects.ZombieHolder is { } levelHolder ? WorldDiagnostics.CountObjects(levelHolder) : 0;
        return new AutoplayCounterReport(attempt, counters, items, board, level, logLines);
    }
}
