using Scrapline.Engine.Analytics;

namespace Scrapline.TestSupport;

/// <summary>
/// A full disk under the analytics log: from a call on, each line written to it gets only <c>room</c> bytes onto the
/// disk before the write fails as a write on a full disk fails. The game never writes through a link, so a link to
/// /dev/full can't stand in for this. <see cref="ProcessState.Reset"/> gives the disk its room back.
/// </summary>
public static class AnalyticsDiskFaults
{
    public static void FillLog(int room = 0) => EventLogAnalyticsClient.WriteLimit = (_, _) => room;
}
