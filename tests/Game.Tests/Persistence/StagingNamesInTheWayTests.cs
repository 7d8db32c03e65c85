using Core.PlayerModule;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>
/// The real game saving over links, pipes and folders that stand at the names its saves are staged under: nothing
/// outside the data folder is written or made, the saves land, and each thing in the way costs one warning.
/// </summary>
public sealed class StagingNamesInTheWayTests : ProcessStateTest
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in new[] { Player.FileName + ".tmp", PreferenceStore.FileName + ".tmp", Player.FileName + ".bak.tmp" })
            foreach (var kind in EntriesInTheWay.Kinds)
                data.Add(name, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Saving_over_something_at_a_staging_name_writes_nothing_outside_and_lands(string name, string kind)
    {
        using var game = HeadlessGame.Start(folder => File.WriteAllText(Path.Combine(folder, Player.FileName), "{\"LevelProgression\":{\"CurrentLevel\":5}}"));
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        // Made after the start, whose process reset clears the scratch folders.
        using var outside = new EntriesInTheWay();
        var staging = Path.Combine(game.Folder, name);
        outside.Make(kind, staging);
        game.Lines.Clear();

        // Going to the background saves the player and the board (the merge stage wrote the board already; the quit
        // below writes it again).
        NoWait.Within(() =>
        {
            game.Host.RaisePause(true);
            game.Host.RaisePause(false);
            game.Host.RaiseQuit();
        }, "the saves");

        Assert.True(outside.OutsideIsUntouched(), "a save wrote or made a file outside the data folder");
        Assert.Contains(staging, Assert.Single(game.Lines, l => l.Level == LogLevel.Warning).Text);
        Assert.DoesNotContain(game.Lines, l => l.Level == LogLevel.Error);
        Assert.False(EngineFacade.SaveStatus.IsFailing);
        Assert.Contains("\"CurrentLevel\": 5", File.ReadAllText(Path.Combine(game.Folder, Player.FileName)));
        Assert.True(File.Exists(Path.Combine(game.Folder, PreferenceStore.FileName)));
    }
}
