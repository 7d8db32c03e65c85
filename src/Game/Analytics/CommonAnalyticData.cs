namespace Analytics;

/// <summary>What every session report carries. Note the constructor's order differs from the fields' order.</summary>
public class CommonAnalyticData
{
    public int DaysInGame;
    public int SessionNumber;
    public int TotalPlaytimeMin;
    public int TotalPlaytimeSec;

    public CommonAnalyticData(int totalPlaytimeMin, int totalPlaytimeSec, int daysInGame, int sessionNumber)
    {
        TotalPlaytimeMin = totalPlaytimeMin;
        TotalPlaytimeSec = totalPlaytimeSec;
        DaysInGame = daysInGame;
        SessionNumber = sessionNumber;
    }
}
