/*
 * Lets callers report to several analytics sinks through one IAnalytic. Sinks are registered
 * through AddAnalytics, and each report method then loops over that shared list and makes the same
 * call with the same arguments on the caller's thread. With no sinks registered, a report does
 * nothing. Since the class is itself an IAnalytic, one instance can be a sink of another, but not
 * of itself, as a report would then recurse without end.
 */
namespace Analytics;

/// <summary>
/// Hands every report to each of its sinks, in the order they were added. A sink added twice hears every report
/// twice. A sink that throws stops the report there: later sinks do not hear it, and the caller gets the exception.
/// </summary>
public class AnalyticDecorator : IAnalytic
{
    /// <summary>
    /// Only ever appended to, so a sink stays registered for this object's lifetime.
    /// </summary>
    private readonly List<IAnalytic> _analyticsList = new();

    /// <summary>
    /// Must not be called by a sink during a report: changing the list makes the running foreach
    /// throw when it moves on.
    /// </summary>
    public void AddAnalytics(IAnalytic analytics)
    {
        // Rejects null here, at the faulty call, rather than letting a later report fail in its
        // loop.
        ArgumentNullException.ThrowIfNull(analytics);
        _analyticsList.Add(analytics);
    }

    public void RewardRejected(string reason)
    {
        foreach (var a in _analyticsList) a.RewardRejected(reason);
    }

    public void RewardedShow(string reason)
    {
        foreach (var a in _analyticsList) a.RewardedShow(reason);
    }

    public void RewardStarted(string reason)
    {
        foreach (var a in _analyticsList) a.RewardStarted(reason);
    }

    public void VideoAdsTriggered(AdAnalyticData adAnalyticData, CommonAnalyticData commonAnalyticData)
    {
        // Both data objects are passed by reference and have writable fields, so a change made by
        // one sink is seen by the next.
        foreach (var a in _analyticsList) a.VideoAdsTriggered(adAnalyticData, commonAnalyticData);
    }

    public void VideoAdsStarted(AdAnalyticData adAnalyticData, CommonAnalyticData commonAnalyticData)
    {
        foreach (var a in _analyticsList) a.VideoAdsStarted(adAnalyticData, commonAnalyticData);
    }

    public void VideoAdsComplete(AdAnalyticData adAnalyticData, CommonAnalyticData commonAnalyticData)
    {
        foreach (var a in _analyticsList) a.VideoAdsComplete(adAnalyticData, commonAnalyticData);
    }

    /// <summary>
    /// Ball, Map, Income and Merge share one signature, so the compiler would not notice a report
    /// forwarded to the wrong one.
    /// </summary>
    public void Ball(int level, float balance)
    {
        foreach (var a in _analyticsList) a.Ball(level, balance);
    }

    public void Map(int level, float balance)
    {
        foreach (var a in _analyticsList) a.Map(level, balance);
    }

    public void Income(int level, float balance)
    {
        foreach (var a in _analyticsList) a.Income(level, balance);
    }

    public void Merge(int level, float balance)
    {
        foreach (var a in _analyticsList) a.Merge(level, balance);
    }

    public void AddTrack(int track)
    {
        foreach (var a in _analyticsList) a.AddTrack(track);
    }

    /// <summary>
    /// The first number here is minutes, not a level as in the reports above.
    /// </summary>
    public void BalanceTracking(int minutes, float balance)
    {
        foreach (var a in _analyticsList) a.BalanceTracking(minutes, balance);
    }

    public void IncomeTracking(int minutes, float income)
    {
        foreach (var a in _analyticsList) a.IncomeTracking(minutes, income);
    }

    public void GameStart(int count, int daysSinceReg, CommonAnalyticData analytic)
    {
        foreach (var a in _analyticsList) a.GameStart(count, daysSinceReg, analytic);
    }

    public void TotalPlaytime(int minutesTotal, CommonAnalyticData analytic)
    {
        foreach (var a in _analyticsList) a.TotalPlaytime(minutesTotal, analytic);
    }

    public void GameReturn(int count)
    {
        foreach (var a in _analyticsList) a.GameReturn(count);
    }

    public void AdsViewd(int count)
    {
        foreach (var a in _analyticsList) a.AdsViewd(count);
    }
}
