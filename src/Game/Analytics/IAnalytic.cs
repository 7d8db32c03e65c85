namespace Analytics;

/// <summary>
/// One operation per kind of report a sink can send: rewards, video adverts, economy and sessions. The order of the
/// members is the slot order sinks are written against; keep it.
/// </summary>
public interface IAnalytic
{
    void RewardRejected(string reason);

    void RewardedShow(string reason);

    void RewardStarted(string reason);

    void VideoAdsTriggered(AdAnalyticData adAnalyticData, CommonAnalyticData commonAnalyticData);

    void VideoAdsStarted(AdAnalyticData adAnalyticData, CommonAnalyticData commonAnalyticData);

    void VideoAdsComplete(AdAnalyticData adAnalyticData, CommonAnalyticData commonAnalyticData);

    void Ball(int level, float balance);

    void Map(int level, float balance);

    void Income(int level, float balance);

    void Merge(int level, float balance);

    void AddTrack(int track);

    void BalanceTracking(int minutes, float balance);

    void IncomeTracking(int minutes, float income);

    void GameStart(int count, int daysSinceReg, CommonAnalyticData analytic);

    void TotalPlaytime(int minutesTotal, CommonAnalyticData analytic);

    void GameReturn(int count);

    void AdsViewd(int count);
}
