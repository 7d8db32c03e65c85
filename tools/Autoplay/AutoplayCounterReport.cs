using Scrapline.Engine.Scene;

namespace Scrapline.Autoplay;

/// <summary>
/// The world's counters after attempt <paramref name="Attempt"/>, with the two parts of the scene that rightly change
/// from one level to the next told apart: the board's items (the player's progress) and the level's layout and zombies
/// (which repeat in a cycle of layouts). What is left, <see cref="OtherObjects"/>, must stay flat over a long run.
/// </summary>
/// <param name="Attempt">Attempts played when the counters were taken.</param>
/// <param name="Counters">The world's counters.</param>
/// <param name="BoardItems">Items standing on the board.</param>
/// <param name="BoardObjects">Objects under the board's item holder (each item with its parts).</param>
/// <param name="LevelObjects">Objects under the level holder (the layout and the zombie group).</param>
/// <param name="LogLines">Log lines the bot holds (after letting go of those it has checked).</param>
public sealed record AutoplayCounterReport(int Attempt, WorldDiagnostics Counters, int BoardItems, int BoardObjects, int LevelObjects, int LogLines)
{
    /// <summary>Objects that are neither board items nor the level's layout: the car, the cameras, the screens, effects, …</summary>
    public int OtherObjects => Counters.Objects - BoardObjects - LevelObjects;

    /// <summary>"counters attempt=50 others 301 (board 12 items in 96 objects, level 77), objects …".</summary>
    public string Line =>
        $"counters attempt={Attempt} others {OtherObjects} (board {BoardItems} items in {BoardObjects} objects, level {LevelObjects}), log {LogLines} lines held, {Counters.Format()}";
}
