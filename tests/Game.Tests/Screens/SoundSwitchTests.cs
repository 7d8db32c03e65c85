/*
 * Taps the sound and music switches through the pointer and compares three things: the settings
 * module, the off strokes on the switches, and the hint. Both settings start off, so the first tap
 * on a switch turns its kind on and the second turns it off again. Pause screen switches are
 * reached by pausing with Esc first. The last test looks the other way and checks that the board
 * and the fight button notice nothing of a tap.
 */
using System.Numerics;
using Core.PlayerModule;
using Core.UI;
using Scrapline.Engine.Input;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

/// <summary>
/// The speaker and music switches on the merge panel and on the pause screen flip the container's one settings
/// module, all switches of a kind show its state, the hint that sound is off stays until a switch is tapped, and a
/// tap on a switch never reaches the board.
/// </summary>
public sealed class SoundSwitchTests : ProcessStateTest
{
    [Fact]
    public void A_launch_starts_with_sound_and_music_off_every_switch_showing_it_and_the_hint_up()
    {
        var game = ScreensFixture.Create();
        var settings = game.Service<ISettings>();
        var switches = game.Screens.SoundSwitches;

        Assert.False(settings.SoundFXOn);
        Assert.False(settings.MusicOn);
        // Two kinds, sound and music, in two places, the merge panel and the pause screen.
        Assert.Equal(4, switches.Switches.Count);
        Assert.All(switches.Switches, s => Assert.True(s.OffStroke.ActiveSelf, $"{s.Button.SceneObject.Name} shows on"));
        Assert.True(switches.HintShown);
        Assert.True(game.Screens.MergeLayout.Pieces.Single(p => p.SceneObject.Name == "Sound Hint").SceneObject.ActiveSelf);
        Assert.Equal(SoundSwitches.HintText, game.Screens.MergeLayout.Pieces.Single(p => p.SceneObject.Name == "Sound Hint").SceneObject.GetComponent<Label>()!.Text);
    }

    public static TheoryData<string, bool> Taps => new()
    {
        { "merge panel", false }, { "merge panel", true }, { "pause screen", false }, { "pause screen", true },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_flips_its_setting_on_the_one_settings_module_and_every_switch_of_its_kind_follows(string where, bool music)
    {
        var game = ScreensFixture.Create();
        var host = game.Board.Host;
        var settings = game.Service<ISettings>();
        var switches = game.Screens.SoundSwitches;
        var paused = where == "pause screen";
        if (paused)
        {
            host.PressKey(Key.Escape);
            host.Step();
        }
        var onPause = game.Board.Scene.PauseOverlay.Card.SceneObject;
        // Picks by kind and by whether the button sits under the pause card; Single fails the test
        // if that does not leave exactly one switch.
        var target = switches.Switches.Single(s => s.Music == music && IsUnder(s.Button, onPause) == paused);

        game.Click(target.Button);

        // With both off at first, only the tapped kind may be on: a music tap gives music on and
        // sound off, a sound tap the reverse.
        Assert.Equal(music, settings.MusicOn);
        Assert.Equal(!music, settings.SoundFXOn);
        // The off stroke must now show on the kind that was not tapped, in both places.
        foreach (var s in switches.Switches) Assert.Equal(s.Music != music, s.OffStroke.ActiveSelf);
        Assert.False(switches.HintShown);
        Assert.All(HintsOf(game), h => Assert.False(h.ActiveSelf));
        // The switch leaves the pause alone; the second tap turns the setting off again and the hint stays away.
        Assert.Equal(paused, host.IsPaused);
        game.Click(target.Button);
        Assert.False(music ? settings.MusicOn : settings.SoundFXOn);
        Assert.False(switches.HintShown);
    }

    [Fact]
    public void A_tap_on_a_merge_panel_switch_lifts_no_item_and_presses_nothing_else()
    {
        var game = ScreensFixture.Create();
        var standIn = game.ArmFightButton();
        var before = game.Board.Contents();
        // Only switches that are live at the moment are tapped.
        foreach (var s in game.Screens.SoundSwitches.Switches.Where(s => s.Button.IsLive))
        {
            var at = ScreensFixture.Centre(s.Button);
            game.Board.Host.Press(at);
            game.Board.Host.Step();
            // Asked while the finger is still down, since this is the answer that keeps the press
            // away from the board.
            Assert.True(UiLayer.PressBeganOverAnyLayer(game.Board.World), $"a press on {s.Button.SceneObject.Name} is not over the interface");
            Assert.False(game.Board.Drag.DraggingItem());
            game.Board.Host.Release(at);
            game.Board.Host.Step(2);
        }
        Assert.Equal(0, standIn.Entered);
        Assert.Equal(before, game.Board.Contents());
    }

    /// <summary>
    /// Climbs from the button's own transform through its parents; running out of parents means the
    /// button belongs elsewhere.
    /// </summary>
    private static bool IsUnder(Button button, Scrapline.Engine.Scene.SceneObject parent)
    {
        for (var t = button.Transform; t != null; t = t.Parent)
            if (t == parent.Transform) return true;
        return false;
    }

    /// <summary>
    /// Finds the merge panel's hint among the layout pieces and the pause screen's among the card's
    /// direct children, so moving that one deeper into the card would make Single throw.
    /// </summary>
    private static IEnumerable<Scrapline.Engine.Scene.SceneObject> HintsOf(ScreensFixture game)
    {
        yield return game.Screens.MergeLayout.Pieces.Single(p => p.SceneObject.Name == "Sound Hint").SceneObject;
        yield return game.Board.Scene.PauseOverlay.Card.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "Sound Hint").SceneObject;
    }
}
