namespace Scrapline.Autoplay;

/// <summary>
/// How the bot plays: which of its three habits it keeps (merging equal items, fitting the best part of each type,
/// steering away from the zombies). Every strategy presses FIGHT and NEXT or RETRY. The weaker ones measure what each
/// habit is worth: a level curve where leaving one out changes nothing is a curve that asks nothing of the player.
/// </summary>
public sealed record AutoplayStrategy(string Name, bool Merges, bool Fits, bool Steers, string Description)
{
    /// <summary>Merges, fits the best parts, steers: the bot at its best.</summary>
    public static readonly AutoplayStrategy Best = new("best", Merges: true, Fits: true, Steers: true, "merges, fits the best parts, steers");

    /// <summary>Merges and fits, but the car drives down the middle of the road.</summary>
    public static readonly AutoplayStrategy NoSteer = new("no-steer", Merges: true, Fits: true, Steers: false, "merges and fits, never steers");

    /// <summary>Merges and steers, but never fits a part: the bare roof mount and the car's own health.</summary>
    public static readonly AutoplayStrategy NoFit = new("no-fit", Merges: true, Fits: false, Steers: true, "merges and steers, never fits a part");

    /// <summary>Only presses FIGHT and NEXT or RETRY.</summary>
    public static readonly AutoplayStrategy Idle = new("idle", Merges: false, Fits: false, Steers: false, "only presses FIGHT and NEXT/RETRY");

    /// <summary>Every strategy, strongest first.</summary>
    public static readonly IReadOnlyList<AutoplayStrategy> All = [Best, NoSteer, NoFit, Idle];

    /// <summary>The strategy called <paramref name="name"/>; throws <see cref="ArgumentException"/> listing the names otherwise.</summary>
    public static AutoplayStrategy Named(string name)
    {
        foreach (var strategy in All)
            if (strategy.Name == name) return strategy;
        throw new ArgumentException($"No strategy '{name}'; use {string.Join(", ", All.Select(s => s.Name))}.");
    }

    public override string ToString() => Name;
}
