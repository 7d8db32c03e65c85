namespace Analytics;

/// <summary>What a video-advert report carries. Note the constructor's order differs from the fields' order.</summary>
public class AdAnalyticData
{
    public string AdNetwork;
    public string AdType;
    public bool Internet;
    public string Placement;
    public string Result;

    public AdAnalyticData(string adType, string placement, string result, bool internet, string adNetwork)
    {
        AdType = adType;
        Placement = placement;
        Result = result;
        Internet = internet;
        AdNetwork = adNetwork;
    }
}
