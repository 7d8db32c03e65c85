namespace Scrapline.Engine.Analytics;

/// <summary>
/// An analytics client that keeps its latest events in memory, in the order they came. The oldest ones go once
/// <see cref="Capacity"/> is reached: a game left running for hours sends events every level, and keeping them all
/// would grow the heap for ever.
/// </summary>
public sealed class MemoryAnalyticsClient : IAnalyticsClient
{
    /// <summary>How many of the latest events are kept.</summary>
    public const int Capacity = 256;

    private readonly List<string> _events = new();

    public IReadOnlyList<string> Events => _events;

    public Task<string> CheckDependenciesAsync() => Task.FromResult(AnalyticsStatus.Available);

    public void LogEvent(string name)
    {
        if (_events.Count == Capacity) _events.RemoveAt(0);
        _events.Add(name);
    }
}
