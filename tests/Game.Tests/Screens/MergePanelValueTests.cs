/*
 * Checks what the merge panel writes beside its stat bars and how levels are named across screens.
 * The stat tests place parts on board cells, drag them onto or off the car's slots, let the host
 * run, and then compare the panel's text or MAX mark. Frames have to pass between a drag and the
 * read, because the texts and the bar's glide are brought up to date as the host steps. The level
 * test plays a whole started game instead, through a win and then a loss, and compares the merge
 * panel with the end window at both.
 */
using Core.Gameplay;
using Core.PlayerModule;
using Core.States;
using Core.UI;
using Scrapline.Game.Tests.Loop;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene.Models;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

/// <summary>
/// Beside each stat bar the merge panel shows what the car has now, a full bar carries "MAX", parts past stage 5
/// still merge and keep both, and every panel names its level as the runner panel does.
/// </summary>
public sealed class MergePanelValueTests : ProcessStateTest
{
    /// <summary>
    /// Indexes of the car's slots, used with the same board indexer as the storage cells; cells 2
    /// to 4 serve as storage in these tests.
    /// </summary>
    private const int WheelSlot = 25, GunSlot = 26, ShieldSlot = 27, MeteorSlot = 28;

    // Shots a second from the firing interval the gun's stage sets: (4.3 − stage) / 10 + 0.05 seconds; stage 5's is
    // below zero, so it fires once a frame, sixty times a second.
    public static TheoryData<int, string> Guns => new() { { 1, "2.6/s" }, { 3, "5.6/s" }, { 4, "12.5/s" }, { 5, "60/s" } };

    /// <summary>
    /// Stage 3 gives 0.13 + 0.05 = 0.18 s, so 5.6 shots a second; stage 4 gives 0.08 s, so 12.5.
    /// Stage 5 comes to −0.02 s, where a plain division would turn negative, so its row expects the
    /// frame rate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guns))]
    public void The_gun_bar_reads_the_shots_a_second_of_the_fitted_gun(int stage, string expected)
    {
        var game = ScreensFixture.Create();
        // Read before any part is fitted; the last assert only needs it to hold some text.
        var bare = game.Merge.ValueOf(ItemType.Gun)!.Text;
        game.Board.Put(ItemType.Gun, stage, 3);
        game.Board.DragTo(game.Board[3], game.Board[GunSlot]);
        game.Board.Host.Step();

        Assert.Equal(expected, game.Merge.ValueOf(ItemType.Gun)!.Text);
        // Taken off again, the gun fires every 0.4 s.
        game.Board.DragTo(game.Board[GunSlot], game.Board[3]);
        game.Board.Host.Step();
        Assert.Equal("2.5/s", game.Merge.ValueOf(ItemType.Gun)!.Text);
        Assert.False(string.IsNullOrEmpty(bare));
    }

    [Fact]
    public void The_shield_bar_reads_the_cars_health_the_meteor_bar_on_or_off_and_the_wheel_bar_its_stage()
    {
        var game = ScreensFixture.Create();
        var board = game.Board;
        // The three labels are looked up once and read again after the drags, so the panel has to
        // update these same widgets rather than replace them.
        var hp = game.Merge.ValueOf(ItemType.Shield)!;
        var spc = game.Merge.ValueOf(ItemType.MeteorDevice)!;
        var spd = game.Merge.ValueOf(ItemType.Wheel)!;
        Assert.Equal(board.Car.Health.Max.ToString(), hp.Text);
        Assert.Equal("OFF", spc.Text);
        Assert.Equal("-", spd.Text);
        var bareHealth = hp.Text;

        // The stages differ on purpose: the wheel's 4 must come back as "ST. 4", while the meteor
        // device's stage 1 must show only as "ON".
        board.Put(ItemType.Shield, 3, 2);
        board.Put(ItemType.MeteorDevice, 1, 3);
        board.Put(ItemType.Wheel, 4, 4);
        board.DragTo(board[2], board[ShieldSlot]);
        board.DragTo(board[3], board[MeteorSlot]);
        board.DragTo(board[4], board[WheelSlot]);
        board.Host.Step();

        Assert.Equal(board.Car.Health.Max.ToString(), hp.Text);
        // Without this, a shield that left the car's health unchanged would still pass the
        // comparison above.
        Assert.NotEqual(bareHealth, hp.Text);
        Assert.Equal("ON", spc.Text);
        Assert.Equal("ST. 4", spd.Text);

        // The shield stays fitted, so only the meteor and wheel texts have to fall back.
        board.DragTo(board[MeteorSlot], board[3]);
        board.DragTo(board[WheelSlot], board[4]);
        board.Host.Step();
        Assert.Equal("OFF", spc.Text);
        Assert.Equal("-", spd.Text);
    }

    [Fact]
    public void A_full_bar_shows_MAX_once_its_glide_ends_and_a_bar_short_of_full_does_not()
    {
        var game = ScreensFixture.Create();
        var board = game.Board;
        // Stage 5 fills the gun's bar and stage 4 leaves the shield's short, so one run covers
        // both outcomes.
        board.Put(ItemType.Gun, 5, 3);
        board.Put(ItemType.Shield, 4, 4);
        board.DragTo(board[3], board[GunSlot]);
        board.DragTo(board[4], board[ShieldSlot]);
        // The gun is already on its slot here, but its bar is still gliding, so the mark must
        // wait.
        Assert.False(game.Merge.MaxMarkOf(ItemType.Gun)!.ActiveSelf);

        // The extra 0.1 s carries the run past the end of the glide, so the check does not hang on
        // the exact last frame.
        board.Host.Run(MergeUI_View.FillTime + 0.1f);
        Assert.True(game.Merge.MaxMarkOf(ItemType.Gun)!.ActiveSelf);
        Assert.False(game.Merge.MaxMarkOf(ItemType.Shield)!.ActiveSelf);

        board.DragTo(board[GunSlot], board[3]);
        board.Host.Run(MergeUI_View.FillTime + 0.1f);
        Assert.False(game.Merge.MaxMarkOf(ItemType.Gun)!.ActiveSelf);
    }

    [Fact]
    public void Two_fifth_stage_guns_merge_on_the_slot_into_a_sixth_that_keeps_the_gold_badge_its_glow_MAX_and_the_fifths_fire_rate()
    {
        // The glow read further down is looked up beneath the item's scene object, so this board
        // is built with models.
        var board = Scrapline.TestSupport.BoardFixture.Create(withModels: true);
        var merge = board.Scene.Screens.UIManager.MergeUIView;
        board.Put(ItemType.Gun, 5, GunSlot);
        board.Put(ItemType.Gun, 5, 3);
        board.Host.Run(MergeUI_View.FillTime + 0.1f);
        // Taken while a fifth-stage gun is fitted, as the rate the merged gun has to repeat.
        var fifth = merge.ValueOf(ItemType.Gun)!.Text;

        board.DragTo(board[3], board[GunSlot]);
        board.Host.Run(1f);

        // Read from the slot again after the merge, since the item standing there now is the one
        // to judge.
        var sixth = board[GunSlot].Item!;
        Assert.Equal(6, sixth.Stage);
        Assert.True(board[3].IsFree);
        Assert.Equal(ModelPalette.Tier(5), sixth.StageText!.BadgeColour);
        var glow = sixth.SceneObject.GetComponentInChildren<StageGlow>()!;
        var levels = new List<float>();
        // The peak over sixty frames is what counts, so a glow that passes through zero on some of
        // them still passes.
        for (var i = 0; i < 60; i++)
        {
            board.Host.Step();
            levels.Add(glow.Level);
        }
        Assert.True(levels.Max() > 0f, "the sixth stage's glow never showed");
        Assert.True(merge.MaxMarkOf(ItemType.Gun)!.ActiveSelf);
        Assert.Equal(fifth, merge.ValueOf(ItemType.Gun)!.Text);
    }

    [Fact]
    public void The_merge_panel_and_the_end_window_name_the_level_as_the_runner_panel_does()
    {
        using var game = HeadlessGame.Start();
        var player = new LoopPlayer(game);
        var merge = player.UI.MergeUIView;
        game.Host.Step();
        Assert.Equal("LVL. 1", merge.LevelCountText!.Text);

        // The run needs fitted parts first; winning it is what moves the game from level 1 to
        // level 2.
        player.FitStartItems();
        player.Tap(player.Fight);
        player.RideUntil(GameplayStates.Finish);
        player.WaitForRoulette();
        // The win has raised the level already; the window names the one just played.
        Assert.Equal(2, ((ILevelProgression)game.Scene.GameScope.Services!.GetService(typeof(ILevelProgression))!).CurrentLevel.Value);
        Assert.Equal("LVL. 1", player.UI.FinishView.LevelPlayedText!.Text);

        player.Tap(player.Next);
        game.StepUntil(() => player.State == GameplayStates.MergeStage, "the next merge stage");
        game.Host.Step();
        Assert.Equal("LVL. 2", merge.LevelCountText.Text);

        // A lost level keeps its number: the window and the merge stage after RETRY name it again.
        player.Tap(player.Fight);
        game.StepUntil(() => player.State == GameplayStates.RunnerStage, "the run");
        game.Host.Run(1.5f);
        // Damage equal to the health left takes the car to zero whatever its maximum is, which
        // ends the run as a loss.
        game.Scene.Car.Health.TakeDamage(game.Scene.Car.Health.Value);
        player.RideUntil(GameplayStates.Failed);
        player.WaitForRoulette();
        Assert.Equal("LVL. 2", player.UI.FinishView.LevelPlayedText.Text);
        player.Tap(player.Retry);
        game.StepUntil(() => player.State == GameplayStates.MergeStage, "the merge stage again");
        game.Host.Step();
        // Still 2, because losing does not advance the level, unlike the win above.
        Assert.Equal("LVL. 2", merge.LevelCountText.Text);
    }
}
