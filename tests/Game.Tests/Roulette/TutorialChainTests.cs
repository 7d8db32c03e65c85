using Core.Events;
using Core.Gameplay;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Game.Tests.Startup;
using Xunit;

namespace Scrapline.Game.Tests.Roulette;

/// <summary>The first launch's tutorial in the real scene: which step is on screen as the board's events come.</summary>
public sealed class TutorialChainTests : ProcessStateTest
{
    // Each entry is one frame's events ("merge", "gun", "shield", "wheel", "fight"; "+" joins events of one frame),
    // the steps shown after it: 0 merge, 1 fit, 2 fight, -1 none (the tutorial is over), and whether the chain still
    // listens to the hub at the end.
    public static TheoryData<string, string[], int[], bool> Chains => new()
    {
        { "in order", new[] { "merge", "gun", "fight" }, new[] { 1, 2, -1 }, false },
        { "a shield first", new[] { "merge", "shield", "gun", "fight" }, new[] { 1, 2, -1, -1 }, false },
        { "a shield completes the step on screen, then waits for a gun", new[] { "merge", "shield", "fight" }, new[] { 1, 2, 2 }, true },
        { "a fitting before any merge", new[] { "gun", "shield" }, new[] { 0, 0 }, true },
        { "a wheel is no fitting the chain hears", new[] { "merge", "wheel" }, new[] { 1, 1 }, true },
        // The chain has ended while its last step still waits on screen.
        { "one step ahead", new[] { "merge+gun", "fight", "fight" }, new[] { 1, 2, 2 }, false },
        { "two triggers in one frame", new[] { "merge+merge" }, new[] { 1 }, true },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_tutorial_moves_on_by_its_trigger_chain(string what, string[] frames, int[] shownAfter, bool listening)
    {
        using var game = HeadlessGame.Start();
        RunnerStandIn.Register(game);
        var tutorial = game.Scene.Tutorial;
        game.Host.Step();
        Assert.Equal(new[] { 0 }, Shown(tutorial));
        Assert.True(tutorial.IsListening);

        for (var k = 0; k < frames.Length; k++)
        {
            foreach (var name in frames[k].Split('+')) Post(game, name);
            game.Host.Step(2);
            var expected = shownAfter[k] < 0 ? Array.Empty<int>() : new[] { shownAfter[k] };
            Assert.True(expected.SequenceEqual(Shown(tutorial)), $"{what}, after {frames[k]}: shown {string.Join(",", Shown(tutorial))}");
        }
        Assert.Equal(listening, tutorial.IsListening);
    }

    /// <summary>
    /// Here the merge comes from a drag across the board instead of a posted event, so the link
    /// from the board to the tutorial is covered too. The board text proves that the two guns
    /// became a stage 2 gun on cell 11, the drop target.
    /// </summary>
    [Fact]
    public void Dragging_the_start_gun_onto_its_twin_moves_the_tutorial_to_the_fitting()
    {
        using var game = HeadlessGame.Start();
        var cells = game.Scene.MergePlatform;

        game.Drag(cells.GetCellByIndex(10), cells.GetCellByIndex(11));

        Assert.Contains("11: Gun 2", game.Board());
        Assert.Equal(new[] { 1 }, Shown(game.Scene.Tutorial));
    }

    [Fact]
    public void The_hands_glide_from_their_source_item_to_their_target_and_the_fight_hand_taps_the_widget_it_is_given()
    {
        using var game = HeadlessGame.Start();
        game.Host.Step();
        var hand = game.Scene.Tutorial.Stages[0].Elements[0].GetComponentInChildren<Core.UI.TutorialHand>()!;
        var rect = hand.SceneObject.GetComponent<Scrapline.Engine.UI.UiRect>()!;
        var camera = game.Scene.Camera;
        // Projects a point 0.45 above the cell's item anchor to the screen and drops the depth,
        // giving a position that can be compared with the hand's own.
        System.Numerics.Vector2 Screen(int cell)
        {
            var p = camera.WorldToScreenPoint(game.Scene.MergePlatform.GetCellByIndex(cell).ItemAnchor.Position + new System.Numerics.Vector3(0, 0.45f, 0));
            return new System.Numerics.Vector2(p.X, p.Y);
        }

        Assert.True(System.Numerics.Vector2.Distance(Screen(10), rect.ScreenPosition) < 3f, $"{rect.ScreenPosition} starts at cell 10's item {Screen(10)}");
        // Running for exactly the glide time brings the hand from the item on cell 10 to the one
        // on cell 11. Both checks allow a distance of 3, as frames and projection need not land on
        // the exact point.
        game.Host.Run(Core.UI.TutorialHand.GlideTime);
        Assert.True(System.Numerics.Vector2.Distance(Screen(11), rect.ScreenPosition) < 3f, $"{rect.ScreenPosition} reaches cell 11's item {Screen(11)}");

        // The scene hands the fight hand the FIGHT button: it taps the button's middle where it is drawn.
        Assert.Equal(game.Scene.Screens.FightButton.ScreenBounds.Centre, game.Scene.TutorialFightHand.TargetScreenPoint);
        // Any widget on screen: a reel of the finish window.
        game.Scene.Screens.UIManager.FinishStageStarted();
        // The finish window has to be started first, so that the reel is on screen when its bounds
        // are read.
        var button = game.Scene.Roulette.Column(1).SceneObject.GetComponent<Scrapline.Engine.UI.UiRect>()!;
        game.Scene.TutorialFightHand.PointAt(button);
        Assert.Equal(button.ScreenBounds.Centre, game.Scene.TutorialFightHand.TargetScreenPoint);
    }

    /// <summary>
    /// The fight press leaves the merge stage for the runner stage; a stand-in takes the real one's place, so the
    /// chain's presses start no run and the test stays with the tutorial.
    /// </summary>
    private sealed class RunnerStandIn : BaseState<GameplayStates>
    {
        public override GameplayStates State => GameplayStates.RunnerStage;

        public override void Enter()
        {
        }

        public override void Exit()
        {
        }

        public static void Register(HeadlessGame game)
        {
            var services = game.Scene.GameScope.Services!;
            var machine = services.GetRequiredService<BaseStateMachine<GameplayStates>>();
            machine.InitiateStateMachine(new IState<GameplayStates>[] { services.GetRequiredService<MergeStageState>(), new RunnerStandIn() });
            machine.SwitchToState(GameplayStates.MergeStage);
        }
    }

    /// <summary>
    /// A stage counts as shown only if all its elements are active themselves; one inactive element
    /// is enough to leave it out. More than one index can come back, so the tests also notice two
    /// stages showing at once.
    /// </summary>
    private static int[] Shown(Tutorial tutorial) =>
        Enumerable.Range(0, tutorial.Stages.Count).Where(i => tutorial.Stages[i].Elements.All(e => e.ActiveSelf)).ToArray();

    /// <summary>
    /// Posts one event by its word in the table. An unknown word throws, so a typo in a row fails
    /// the test instead of passing as a frame without events.
    /// </summary>
    private static void Post(HeadlessGame game, string name)
    {
        // Takes the item already lying on the cell. Nothing is moved: the "gun" and "shield"
        // events only report the items on cells 10 and 12 as placed there.
        Item Fitted(int cell) => game.Scene.MergePlatform.GetCellByIndex(cell).Item!;
        var cells = game.Scene.MergePlatform;
        switch (name)
        {
            case "merge": EventAggregator.Post(game, new ItemsMerged()); break;
            case "gun": EventAggregator.Post(game, new ItemPlacedOnSpecialCell(Fitted(10), cells.GetCellByIndex(10))); break;
            case "shield": EventAggregator.Post(game, new ItemPlacedOnSpecialCell(Fitted(12), cells.GetCellByIndex(12))); break;
            case "wheel":
                // The wheel is made from its stage 1 template and reported on cell 12, the same
                // cell as the shield, so the item is what sets this event apart from "shield".
                var wheel = game.Scene.Templates.GetItemTemplate(ItemType.Wheel, 1)!.Instantiate(game.Host.World).GetComponent<Item>()!;
                EventAggregator.Post(game, new ItemPlacedOnSpecialCell(wheel, cells.GetCellByIndex(12)));
                break;
            case "fight": EventAggregator.Post(game, new StartFightButtonPressedEvent()); break;
            default: throw new ArgumentException(name);
        }
    }
}
