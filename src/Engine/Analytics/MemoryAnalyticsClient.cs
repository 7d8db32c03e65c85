namespace Scrapline.Engine.Analytics;

/// <summary>An analytics client that keeps its events in memory, in the order they came.</summary>
public sealed class MemoryAnalyticsClient : IAnalyticsClient
{
    private readonly List<string> _events = new();

    public IReadOnlyList<string> Events => _events;

    public Task<string> CheckDependenciesAsync() => Task.FromResult(AnalyticsStatus.Available);

    public void LogEvent(string name) => _events.Add(name);
}
