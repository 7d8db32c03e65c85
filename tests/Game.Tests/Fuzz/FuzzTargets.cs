/*
 * Turns a target's name into the fuzz target that the corpus replay and the generated runs feed
 * their inputs to.
 */
using Scrapline.Fuzz;

namespace Scrapline.Game.Tests.Fuzz;

/// <summary>The entry points of outside data, by their names on the fuzzer's command line.</summary>
internal static class FuzzTargets
{
    /// <summary>
    /// Each name needs an arm in Create and a non-empty corpus folder called the same, or its
    /// replay case fails.
    /// </summary>
    public static readonly string[] Names = ["save", "items", "prefs", "content", "pending", "eventlog", "analytics-content"];

    /// <summary>
    /// The caller disposes the result. Matching is case-sensitive, so "Save" throws.
    /// </summary>
    public static IFuzzTarget Create(string name) => name switch
    {
        "save" => new SaveTarget(),
        "items" => new ItemsTarget(),
        "prefs" => new PrefsTarget(),
        "content" => new ContentTarget(),
        "pending" => new PendingTarget(),
        "eventlog" => new EventLogTarget(),
        "analytics-content" => ContentTarget.Analytics(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such target"),
    };
}
