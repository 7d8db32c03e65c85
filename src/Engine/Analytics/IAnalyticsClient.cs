namespace Scrapline.Engine.Analytics;

/// <summary>
/// Where the game's analytics events go. The game asks two things of it: a start-up check that answers, without
/// blocking a frame, with a status name, and a way to record an event by name.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>
    /// Checks (and repairs where it can) what the client needs to record events. The answer is
    /// <see cref="AnalyticsStatus.Available"/> when events can be recorded, otherwise the name of what is missing.
    /// </summary>
    Task<string> CheckDependenciesAsync();

    /// <summary>Records one event with no parameters. Never throws for a fault of its own store.</summary>
    void LogEvent(string name);
}

/// <summary>The status names an analytics client answers its start-up check with.</summary>
public static class AnalyticsStatus
{
    public const string Available = "Available";
}
