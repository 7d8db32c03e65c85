using Scrapline.Engine.Analytics;

namespace Scrapline.Game.Tests.Analytics;

/// <summary>An analytics client whose check answers what, and when, a test says, and whose events can fail.</summary>
internal sealed class ScriptedAnalyticsClient : IAnalyticsClient
{
    private readonly Func<Task<string>> _check;

    public ScriptedAnalyticsClient(Func<Task<string>> check) => _check = check;

    public List<string> Events { get; } = new();

    /// <summary>When set, every event throws it (after being written down).</summary>
    public Exception? EventFailure { get; set; }

    public Task<string> CheckDependenciesAsync() => _check();

    public void LogEvent(string name)
    {
        Events.Add(name);
        if (EventFailure != null) throw EventFailure;
    }
}

/// <summary>A social-platform client that starts as a test says: at once, later, or not at all.</summary>
internal sealed class ScriptedSocialClient : ISocialPlatformClient
{
    public bool IsInitialized { get; set; }

    /// <summary>What initialising leads to; null keeps the callbacks for the test to call.</summary>
    public bool? InitializeSucceeds { get; init; } = true;

    public int InitializeCalls { get; private set; }

    public int Activations { get; private set; }

    public Action? InitComplete { get; private set; }

    public Action<bool>? Hide { get; private set; }

    public void Initialize(Action onInitComplete, Action<bool> onHide)
    {
        InitializeCalls++;
        InitComplete = onInitComplete;
        Hide = onHide;
        if (InitializeSucceeds is not { } succeeds) return;
        IsInitialized = succeeds;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;
}
