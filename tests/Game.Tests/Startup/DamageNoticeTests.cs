using System.Numerics;
using Core.PlayerModule;
using Core.UI;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// A damaged save or preference file moved aside at launch is told to the player once, on the banner at the top,
/// with the name it was kept under; the next tap ends the notice, and it does not come back.
/// </summary>
public sealed class DamageNoticeTests : ProcessStateTest
{
    private const string GoodSave = "{\"LevelProgression\":{\"CurrentLevel\":4}}";

    public static TheoryData<string, string[], bool> Damage => new()
    {
        // what, the damaged files, whether a good backup stands beside them
        { "a damaged save without a backup", [Player.FileName], false },
        { "a damaged save with a good backup", [Player.FileName], true },
        { "a damaged preference file", [PreferenceStore.FileName], false },
        { "both damaged", [Player.FileName, PreferenceStore.FileName], false },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_set_aside_is_told_once_and_the_next_tap_ends_the_notice(string what, string[] damaged, bool backup)
    {
        using var game = HeadlessGame.Start(folder =>
        {
            foreach (var name in damaged)
            {
                File.WriteAllText(Path.Combine(folder, name), "{ \"cut off");
                if (backup) File.WriteAllText(Path.Combine(folder, name + SafeFile.BackupSuffix), name == Player.FileName ? GoodSave : "{}");
            }
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        game.Host.Step(2);
        var banner = game.Scene.SaveBanner;

        var kept = damaged.Select(n => Path.GetFileName(Assert.Single(Directory.GetFiles(game.Folder, n + SafeFile.CorruptSuffix + "*")))).ToArray();
        var expected = new List<string> { SaveProblemBanner.DamageTitleText, backup ? SaveProblemBanner.RestoredText : SaveProblemBanner.ResetText, SaveProblemBanner.KeptText };
        expected.AddRange(kept.Order());
        expected.Add(SaveProblemBanner.DismissText);
        Assert.True(banner.TellsOfDamage, what);
        var lines = banner.Lines.ToList();
        // The files are named in the order they were read; which comes first is no matter.
        lines.Sort(3, kept.Length, StringComparer.Ordinal);
        Assert.Equal(expected, lines);
        var bounds = banner.Panel.ReferenceBounds;
        Assert.True(bounds.Y >= 0 && bounds.Max.Y < 200, $"{what}: the banner stands at {bounds}, not at the top");

        // Frames with the notice up allocate nothing (once the start's own tweens are done).
        game.Host.Step(120);
        var allocated = Allocations.Measure(() => game.Host.Step(60));
        Assert.Equal(0, allocated);
        Assert.True(banner.IsShown);

        var top = new Vector2(270, 60);
        game.Host.Press(top);
        game.Host.Step();
        game.Host.Release(top);
        game.Host.Step(3);
        Assert.False(banner.IsShown, what + ": the tap did not end the notice");

        // Saving works, so nothing else comes up, and a later save or launch does not bring the notice back.
        game.Host.RaisePause(true);
        game.Host.RaisePause(false);
        game.Host.Step(3);
        Assert.False(banner.IsShown);
        using var next = game.Relaunch();
        next.StepUntil(() => next.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        next.Host.Step(2);
        Assert.False(next.Scene.SaveBanner.IsShown, "the notice came back at the next launch");
    }

    [Fact]
    public void After_the_notice_a_saving_problem_still_shows_until_a_save_works()
    {
        using var game = HeadlessGame.Start(folder => File.WriteAllText(Path.Combine(folder, Player.FileName), "\0\0\0\0"));
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var banner = game.Scene.SaveBanner;
        var save = Path.Combine(game.Folder, Player.FileName);
        DiskFaults.Fill(save);
        game.Host.RaisePause(true);
        game.Host.RaisePause(false);
        game.Host.Step(2);
        Assert.True(banner.TellsOfDamage);

        game.Host.Press(new Vector2(270, 60));
        game.Host.Step();
        game.Host.Release();
        game.Host.Step(2);

        Assert.True(banner.IsShown);
        Assert.False(banner.TellsOfDamage);
        Assert.Equal(new[] { SaveProblemBanner.TitleText, "The disk is full.", SaveProblemBanner.RetryText }, banner.Lines);
        DiskFaults.Free(save);
        game.Host.RaisePause(true);
        game.Host.RaisePause(false);
        game.Host.Step(2);
        Assert.False(banner.IsShown);
    }
}
