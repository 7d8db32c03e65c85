using System.Globalization;
using System.Text.RegularExpressions;

namespace Scrapline.Autoplay;

/// <summary>
/// One level attempt as the bot saw it: the level and its layout, how it ended, the zombies killed and the hits the
/// car took up to the finish line or the wreck, the car's health then and at most, the seconds from FIGHT to that
/// moment, the stages fitted in the wheel, gun, shield and meteor slots (0 for an empty slot) and the items standing
/// on the board's ordinary cells when FIGHT was pressed.
/// </summary>
public sealed partial record AutoplayAttempt(
    int Attempt,
    int Level,
    string Layout,
    bool Won,
    int Kills,
    int Hits,
    int HealthEnd,
    int HealthMax,
    float Seconds,
    int Wheel,
    int Gun,
    int Shield,
    int Meteor,
    int Board)
{
    /// <summary>True when the car ended the attempt with less than its full health.</summary>
    public bool Damaged => HealthEnd < HealthMax;

    /// <summary>
    /// "attempt=3 level=3 layout=Forest result=won kills=21 hits=2 health_end=55 health_max=75 seconds=31.4
    /// fitted=1,2,1,0 board=4"; a space in the layout's name is written as "_".
    /// </summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"attempt={Attempt} level={Level} layout={Layout.Replace(' ', '_')} result={(Won ? "won" : "failed")} kills={Kills} hits={Hits} health_end={HealthEnd} health_max={HealthMax} seconds={Seconds:F1} fitted={Wheel},{Gun},{Shield},{Meteor} board={Board}");

    /// <summary>Reads a line in the form of <see cref="Line"/>; null for any other line.</summary>
    public static AutoplayAttempt? Parse(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var m = LinePattern().Match(line);
        if (!m.Success) return null;
        int N(string name) => int.Parse(m.Groups[name].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return new AutoplayAttempt(
            N("attempt"), N("level"), m.Groups["layout"].Value.Replace('_', ' '), m.Groups["result"].Value == "won",
            N("kills"), N("hits"), N("end"), N("max"),
            float.Parse(m.Groups["seconds"].Value, NumberStyles.Float, CultureInfo.InvariantCulture),
            N("w"), N("g"), N("s"), N("m"), N("board"));
    }

    [GeneratedRegex(@"^attempt=(?<attempt>\d+) level=(?<level>\d+) layout=(?<layout>\S+) result=(?<result>won|failed) kills=(?<kills>\d+) hits=(?<hits>\d+) health_end=(?<end>-?\d+) health_max=(?<max>\d+) seconds=(?<seconds>\d+(\.\d+)?) fitted=(?<w>\d+),(?<g>\d+),(?<s>\d+),(?<m>\d+) board=(?<board>\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex LinePattern();
}
