/*
 * Holds the fixed strings that analytics reports are built from, so a name is spelled in one
 * place. FirebaseAnalyticManager sends the four level names as they stand, each followed by a
 * numbered event whose format it keeps itself. Nothing here checks or combines the strings.
 */
namespace Analytics;

/// <summary>The game's analytics vocabulary: event and parameter names.</summary>
public static class AnalyticConsts
{
    /// <summary>
    /// A const is copied into the code that uses it at compile time, so a separately built assembly
    /// keeps the old text until it is rebuilt.
    /// </summary>
    public const string TriggerAdInvoke = "video_ads_triggered";
    public const string ShowAdInvoke = "video_ads_started";
    public const string CompleteAdInvoke = "video_ads_complete";
    public const string AdType = "ad_type";
    public const string Placement = "placement";
    public const string Result = "result";
    public const string Mower = "add_mower";
    public const string Merge = "merge";
    public const string Size = "size";
    public const string Income = "income";
    public const string Internet = "internet";
    public const string AdNetwork = "ad_network";

    /// <summary>
    /// Static readonly fields are read at run time, so they cannot serve as case labels or
    /// attribute arguments. At level 3 this name goes out first, then "hc_level_3_start"; changing
    /// it leaves the numbered name as it was.
    /// </summary>
    public static readonly string LevelStartedString = "hc_level_started";
    public static readonly string LevelFinishedString = "hc_level_finished";
    public static readonly string LevelFailString = "hc_level_fail";
    public static readonly string LevelRestartString = "hc_level_restart";
    public static readonly string BallString = "hc_ball";
    public static readonly string MapString = "hc_map";
    public static readonly string IncomeString = "hc_income";
    public static readonly string MergeString = "hc_merge";
    public static readonly string Level = "level";
    public static readonly string Balance = "balance";
    public static readonly string GameLevel = "game_level";
    public static readonly string Count = "count";
    public static readonly string DaysSinceReg = "days_since_reg";
    public static readonly string TotalPlaytimeMin = "total_playtime_min";
    public static readonly string TotalPlaytimeSec = "total_playtime_sec";
    public static readonly string DaysInGame = "days_in_game";
    public static readonly string SessionNumber = "session_number";
    public static readonly string MinutesTotal = "minutes_total";
    public static readonly string GameStart = "game_start";
    public static readonly string TotalPlaytime = "total_playtime";
    /// <summary>
    /// Ends in an underscore, so a value appended directly gives a whole name: 4 makes
    /// "hc_add_track_4".
    /// </summary>
    public static readonly string AddTrackString = "hc_add_track_";
}
