using System.Globalization;
using Core.PlayerModule;
using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Analytics;

/// <summary>
/// Sends the level events: each operation sends a fixed name first, then one with the current level number in it.
/// A client that fails is a log line; the game goes on.
/// </summary>
public sealed class FirebaseAnalyticManager : Component
{
    public const string LevelParameter = "level";

    private ILevelProgression? _levelProgression;

    /// <summary>Where the events go; set by the scene builder.</summary>
    public IAnalyticsClient Client { get; init; } = new MemoryAnalyticsClient();

    private int CompletedLevels => _levelProgression?.CurrentLevel.Value ?? 0;

    public void Construct(ILevelProgression levelProgression) => _levelProgression = levelProgression;

    public void LevelStart() => RaisePair(AnalyticConsts.LevelStartedString, "hc_level_{0}_start");

    public void LevelFinish() => RaisePair(AnalyticConsts.LevelFinishedString, "hc_level_{0}_finish");

    public void LevelFail() => RaisePair(AnalyticConsts.LevelFailString, "hc_level_{0}_fail");

    public void LevelRestart() => RaisePair(AnalyticConsts.LevelRestartString, "hc_level_{0}_restart");

    private void RaisePair(string fixedName, string numberedName)
    {
        RaiseEvent(fixedName);
        RaiseEvent(string.Format(CultureInfo.InvariantCulture, numberedName, CompletedLevels));
    }

    private void RaiseEvent(string eventName)
    {
        try
        {
            Client.LogEvent(eventName);
        }
        catch (Exception e)
        {
            Log.Warning($"Analytics event \"{eventName}\" was not recorded: {e.Message}");
        }
        Log.Info("Raise Firebase event: " + eventName);
    }
}
