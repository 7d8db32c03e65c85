using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Scene;

namespace Analytics;

/// <summary>
/// Runs the analytics client's start-up check when it is created, without holding up a frame, and notes whether the
/// client can record events. Nothing waits for it: level events are handed to the client whatever the answer.
/// </summary>
public sealed class FirebaseAppService : Component
{
    /// <summary>The client to check; set by the scene builder.</summary>
    public IAnalyticsClient Client { get; init; } = new MemoryAnalyticsClient();

    public bool IsInitialied { get; private set; }

    protected override void OnCreated() => StartRoutine(CheckDependencies());

    private IEnumerator<RoutineWait> CheckDependencies()
    {
        var check = Client.CheckDependenciesAsync();
        if (!check.IsCompleted) yield return RoutineWait.Until(() => check.IsCompleted);

        var status = check.Result;
        Log.Info($"FIREBASE Dependencies: {status}");
        if (status != AnalyticsStatus.Available)
        {
            Log.Error($"Could not resolve all Firebase dependencies: {status}");
            yield break;
        }
        IsInitialied = true;
    }
}
