/*
 * Checks which scene objects are on or off after the fight, restart and next-level notices reach
 * DissolveManager. The table test plays short scripts of notices and waits against the real level
 * 1 scene, and AssertConfig then compares both of the manager's lists with the expected Config.
 * The other tests check what the real lists contain, and run a manager alone on a bare host to
 * cover its hub subscription and an object placed in both lists. Waits run on the host clock, so
 * the moment a script ends decides which side of the fight delay it sees.
 */
using Core.Events;
using Core.Level;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene.Levels;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Levels;

/// <summary>
/// The swap between the merge stage's objects and the run's, on the real scene's lists. The fight notice is handed to
/// the manager directly: posted on the hub it would also move the merge stage on to a run that is not built yet.
/// </summary>
public sealed class DissolveTests : ProcessStateTest
{
    /// <summary>
    /// Merge means the _showObjects are off and the _hideObjects on; Fight is the reverse.
    /// </summary>
    public enum Config { Merge, Fight }

    /// <summary>
    /// The waits bracket the swap delay: 0.25 s after the fight notice nothing has changed, at 0.35
    /// s the swap is done. A restart inside the delay doesn't cancel the pending swap: fight, 0.1
    /// s, restart, 0.4 s ends in Fight, while the same script checked after 0.1 + 0.1 = 0.2 s still
    /// shows Merge.
    /// </summary>
    public static TheoryData<string, string[], Config> Sequences => new()
    {
        { "nothing yet", Array.Empty<string>(), Config.Merge },
        { "fight, not yet swapped", new[] { "fight", "wait 0.25" }, Config.Merge },
        { "fight", new[] { "fight", "wait 0.35" }, Config.Fight },
        { "fight then restart", new[] { "fight", "wait 0.4", "restart" }, Config.Merge },
        { "fight then next level", new[] { "fight", "wait 0.4", "next" }, Config.Merge },
        { "restart inside the fight's delay", new[] { "fight", "wait 0.1", "restart", "wait 0.4" }, Config.Fight },
        { "restart inside the delay, checked before it ends", new[] { "fight", "wait 0.1", "restart", "wait 0.1" }, Config.Merge },
        { "fight twice", new[] { "fight", "fight", "wait 0.4" }, Config.Fight },
        { "restart twice", new[] { "restart", "restart" }, Config.Merge },
        { "a second round", new[] { "fight", "wait 0.4", "next", "fight", "wait 0.4" }, Config.Fight },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_notices_swap_the_merge_stage_and_the_run(string what, string[] steps, Config expected)
    {
        using var game = LevelGame.AtLevel(1);
        var dissolve = game.Scene.DissolveManager;
        // With the time scale at zero, scaled time stands still, so the rows expecting Fight pass
        // only if the delay is counted in unscaled time.
        game.Host.World.Clock.TimeScale = 0f;

        foreach (var step in steps)
        {
            if (step == "fight") dissolve.OnStartFightButtonPressed(this, new StartFightButtonPressedEvent());
            else if (step == "restart") EventAggregator.Post(this, new RestartLevelButtonPressedEvent());
            else if (step == "next") EventAggregator.Post(this, new NextLevelButtonPressedEvent());
            else game.Host.Run(float.Parse(step[5..], System.Globalization.CultureInfo.InvariantCulture));
        }

        AssertConfig(dissolve, expected, what);
    }

    [Fact]
    public void The_real_scene_hides_the_board_and_its_items_for_the_run_and_shows_the_start_line()
    {
        using var game = LevelGame.AtLevel(1);
        var dissolve = game.Scene.DissolveManager;

        // AssertConfig would pass on empty lists, so the contents are pinned here first. The car
        // and the zombie holder must stay out of the hide list, since the run needs them active.
        Assert.Contains(game.Scene.MergePlatform.SceneObject, dissolve._hideObjects);
        Assert.Contains(game.Scene.LevelObjects.ItemsHolder!, dissolve._hideObjects);
        Assert.Equal(new[] { LevelScene.RunMarkingsName }, dissolve._showObjects.Select(o => o.Name));
        Assert.DoesNotContain(game.Scene.Car.SceneObject, dissolve._hideObjects);
        Assert.DoesNotContain(game.Scene.LevelObjects.ZombieHolder!, dissolve._hideObjects);
        AssertConfig(dissolve, Config.Merge, "at start");
    }

    [Fact]
    public void The_manager_hears_the_fight_notice_on_the_hub_and_stops_hearing_once_destroyed()
    {
        var host = new HeadlessHost();
        var shown = host.World.CreateObject("shown", active: false);
        var hidden = host.World.CreateObject("hidden");
        var manager = host.World.CreateObject("dissolve").AddComponent(new DissolveManager
        {
            _showObjects = new List<SceneObject> { shown },
            _hideObjects = new List<SceneObject> { hidden },
        });

        // No game runs on this host, so the notice can go through the hub without moving a merge
        // stage on.
        EventAggregator.Post(this, new StartFightButtonPressedEvent());
        host.Run(0.35f);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);

        // The restart would turn shown off and hidden on if the manager still listened, so
        // unchanged states prove it has unsubscribed. The step gives the destruction a frame to
        // take effect before the post.
        manager.SceneObject.Destroy();
        host.Step();
        EventAggregator.Post(this, new RestartLevelButtonPressedEvent());
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }

    [Fact]
    public void An_object_in_both_lists_ends_up_off_after_either_swap()
    {
        var host = new HeadlessHost();
        var both = host.World.CreateObject("both");
        var manager = host.World.CreateObject("dissolve").AddComponent(new DissolveManager
        {
            _showObjects = new List<SceneObject> { both },
            _hideObjects = new List<SceneObject> { both },
        });

        // Being in both lists, the object is told to go on and off by the same swap. It ends off
        // only when switching off comes last, and that must hold in both directions.
        manager.OnStartFightButtonPressed(this, new StartFightButtonPressedEvent());
        host.Run(0.35f);
        Assert.False(both.ActiveSelf);
        // Turned on again by hand, or the second assertion would pass on the state left by the
        // fight swap.
        both.SetActive(true);
        manager.OnRestartLevelButtonPressed(this, new RestartLevelButtonPressedEvent());
        Assert.False(both.ActiveSelf);
    }

    /// <summary>
    /// Checks both lists against one flag, as they must be opposite. The script's description goes
    /// into the message because the table rows share this check.
    /// </summary>
    private static void AssertConfig(DissolveManager dissolve, Config expected, string what)
    {
        var fight = expected == Config.Fight;
        Assert.All(dissolve._showObjects, o => Assert.True(o.ActiveSelf == fight, $"{what}: '{o.Name}' should be {(fight ? "on" : "off")}"));
        Assert.All(dissolve._hideObjects, o => Assert.True(o.ActiveSelf != fight, $"{what}: '{o.Name}' should be {(fight ? "off" : "on")}"));
    }
}
