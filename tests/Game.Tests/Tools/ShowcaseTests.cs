/*
 * Tests the showcase on two levels: the text of its options, and what those options do to a
 * running game. The parsing tests hand argument arrays to ShowcaseOptions.Parse, or board text to
 * ParseBoard, and compare the values or expect an ArgumentException. The run tests open a headless
 * game with LevelGame.AtLevel, pass it options parsed the same way, and step the host by hand.
 * Order matters there: Prepare sets up the level and board, a host step follows before the scene
 * is read, and only then does Start set the car off.
 */
using Core.CameraLogic;
using Core.Events;
using Scrapline.Game.Tests.Levels;
using Scrapline.Game.Tests.Startup;
using Scrapline.Showcase;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Tools;

/// <summary>The showcase's options, and its run started by calls on the real game without the fight notice.</summary>
public sealed class ShowcaseTests : ProcessStateTest
{
    /// <summary>
    /// The second column is the parsed board written back with single spaces. The second row shows
    /// that spaces around an entry are dropped, and the last that empty text gives a board with no
    /// entries instead of an error.
    /// </summary>
    public static TheoryData<string, string> Boards => new()
    {
        { "Gun 3@26,Shield 2@27,MeteorDevice 1@28", "Gun 3@26 Shield 2@27 MeteorDevice 1@28" },
        { " Gun 1@0 , Wheel 6@28 ", "Gun 1@0 Wheel 6@28" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_text_lists_type_stage_and_cell(string text, string expected)
    {
        var board = ShowcaseOptions.ParseBoard(text);
        // Comparing one joined string checks the order of the entries along with their values.
        Assert.Equal(expected, string.Join(' ', board.Select(e => $"{e.Type} {e.Stage}@{e.CellIndex}")));
    }

    /// <summary>
    /// Each row breaks one rule: no cell, no stage, a type that is not accepted (Laser, Default,
    /// the number 7), stage 0, a cell outside the board (30 and -1), or a second item on a cell
    /// already taken.
    /// </summary>
    [Theory]
    [InlineData("Gun 3")]
    [InlineData("Gun@26")]
    [InlineData("Laser 2@26")]
    [InlineData("Default 1@3")]
    [InlineData("7 1@3")]
    [InlineData("Gun 0@26")]
    [InlineData("Gun 2@30")]
    [InlineData("Gun 2@-1")]
    [InlineData("Gun 1@4,Shield 1@4")]
    public void A_bad_board_entry_is_refused_by_name(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => ShowcaseOptions.ParseBoard(text));
        // The last entry is the one at fault in each row. For "Gun 1@4,Shield 1@4" the message has
        // to hold "Shield 1@4", the entry that came second to cell 4.
        Assert.Contains(text.Split(',')[^1], e.Message);
    }

    [Fact]
    public void Drags_and_the_sound_recording_are_read_from_their_options()
    {
        // A drag reads as from>to. The order must survive, because the second drag here starts on
        // cell 10, where the first one ends.
        var options = ShowcaseOptions.Parse(new[] { "--drag", "11>10, 10>26", "--sound", "/tmp/mix.wav" });

        Assert.Equal(new[] { new DragEntry(11, 10), new DragEntry(10, 26) }, options.Drags);
        Assert.Equal("/tmp/mix.wav", options.Sound);
        // Without the options the drags are an empty list, while the sound path is null.
        Assert.Empty(ShowcaseOptions.Parse(Array.Empty<string>()).Drags);
        Assert.Null(ShowcaseOptions.Parse(Array.Empty<string>()).Sound);
    }

    /// <summary>
    /// With --wreck alone the level is the one with the greatest Finish, counted from 1. The pairs
    /// compare by Finish first and index second, so a tie goes to the later level: finishes 300,
    /// 500, 500 give (500, 2) and so level 3. An explicit --level overrides that choice.
    /// </summary>
    public static TheoryData<string[], int, bool, int, string> Options => new()
    {
        // arguments → level, wreck, stress, board
        { Array.Empty<string>(), 1, false, 0, "as set up" },
        { new[] { "--level", "3", "--stress", "400" }, 3, false, 400, "as set up" },
        // The longest layout of content/levels.json.
        { new[] { "--wreck" }, 1 + Scene.Content.LevelContent.Load().Select((l, i) => (l.Finish, i)).Max().i, true, 0, "empty" },
        { new[] { "--wreck", "--level", "2" }, 2, true, 0, "empty" },
        { new[] { "--board", "Gun 2@26" }, 1, false, 0, "1 entries" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Options_choose_the_level_the_board_the_wreck_and_the_crowd(string[] args, int level, bool wreck, int stress, string board)
    {
        var options = ShowcaseOptions.Parse(args);
        Assert.Equal((level, wreck, stress), (options.Level, options.Wreck, options.Stress));
        // A null board and an empty one mean different things: null leaves the board as the game
        // sets it up, and a count of zero clears it.
        Assert.Equal(board, options.Board == null ? "as set up" : options.Board.Count == 0 ? "empty" : $"{options.Board.Count} entries");
    }

    [Fact]
    public void The_finish_and_wreck_freezes_are_off_unless_asked_for()
    {
        var none = ShowcaseOptions.Parse(Array.Empty<string>());
        var asked = ShowcaseOptions.Parse(new[] { "--finish-freeze", "2.5", "--wreck-freeze", "0" });
        // Off is -1 and not 0, because 0 is a time that can be asked for, as the wreck freeze here
        // does.
        Assert.Equal((-1f, -1f), (none.FinishFreeze, none.WreckFreeze));
        Assert.Equal((2.5f, 0f), (asked.FinishFreeze, asked.WreckFreeze));
    }

    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--scale", "0.5" }, 0.5f, false)]
    [InlineData(new[] { "--scale", "1", "--no-cache" }, 1f, true)]
    [InlineData(new[] { "--no-cache", "--measure-run" }, null, true)]
    public void A_render_scale_can_be_held_and_the_still_picture_turned_off(string[] args, float? scale, bool noCache)
    {
        // A scale that was not given stays null, which differs from holding it at 1. The two
        // switches take no value, so --measure-run straight after --no-cache is read as its own
        // option.
        var options = ShowcaseOptions.Parse(args);
        Assert.Equal((scale, noCache, args.Contains("--measure-run")), (options.Scale, options.NoCache, options.MeasureRun));
    }

    [Fact]
    public void Shots_are_taken_in_order_each_at_its_scale_or_whole()
    {
        // The part after @ is a scale or the word whole. No suffix leaves the scale null, and
        // whole means scale 1 with the Whole flag set. Spaces around a path or after its scale are
        // dropped.
        var shots = ShowcaseOptions.Parse(["--shot", "a.png, b.png@0.5 ,c.png@whole"]).Shots!;
        Assert.Equal([new ShowcaseShot("a.png", null), new ShowcaseShot("b.png", 0.5f), new ShowcaseShot("c.png", 1f, Whole: true)], shots);
    }

    /// <summary>
    /// The rows cover values that are not numbers, numbers out of range, an unknown option,
    /// malformed shots and drags, and an empty path.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level", "two")]
    [InlineData("--stress", "-5")]
    [InlineData("--quit", "soon")]
    [InlineData("--fast", "1")]
    [InlineData("--wreck", "--board")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--end-freeze", "-1")]
    [InlineData("--scale", "0")]
    [InlineData("--scale", "1.5")]
    [InlineData("--scale", "half")]
    [InlineData("--shot", "a.png@2")]
    [InlineData("--shot", "@0.5")]
    [InlineData("--shot", "a.png@all")]
    [InlineData("--finish-freeze", "later")]
    [InlineData("--wreck-freeze", "-0.5")]
    [InlineData("--drag", "11-10")]
    [InlineData("--drag", "11>30")]
    [InlineData("--drag", "11>")]
    [InlineData("--sound", "")]
    public void A_bad_option_is_refused(string name, string value)
    {
        // The --wreck row is not a name with its value. It stands for two options that are each
        // accepted alone but refused together, so it is spelled out here with a valid board.
        var args = name == "--wreck" ? new[] { "--wreck", "--board", "Gun 1@26" } : new[] { name, value };
        Assert.Throws<ArgumentException>(() => ShowcaseOptions.Parse(args));
    }

    [Fact]
    public void The_run_starts_through_the_level_loop_with_the_board_given_as_one_fight_press()
    {
        // The game opens on level 1 while the options ask for level 2, so the layout check below
        // can pass only if Prepare changed the level.
        using var game = LevelGame.AtLevel(1);
        var fights = 0;
        // Subscribed before Prepare, so a press raised during the preparation would be counted too
        // and break the check for exactly one.
        EventAggregator.Subscribe<StartFightButtonPressedEvent>((_, _) => fights++);
        var options = ShowcaseOptions.Parse(new[] { "--level", "2", "--board", "Gun 3@26,MeteorDevice 1@28,Gun 1@4" });

        ShowcaseRun.Prepare(game.Scene, options);
        game.Host.Step();
        Assert.Equal(new[] { "Level 2 Scrapyard" }, LevelGame.Layouts(game));
        // The board is listed by cell, not in the order given: the gun on cell 4 was the last
        // entry and comes first.
        Assert.Equal(new[] { "4: Gun 1", "26: Gun 3", "28: MeteorDevice 1" }, ShowcaseRun.Board(game.Scene));

        ShowcaseRun.Start(game.Scene, options);
        var car = game.Scene.Car;
        // Half a second past the weapon delay, so that the weapon has had time to start firing and
        // the car to pass position 3.
        game.Host.Run(ShowcaseRun.WeaponDelay + 0.5f);

        Assert.Equal(1, fights);
        Assert.True(car.Cart!.Position > 3f, $"the car stands at {car.Cart.Position}");
        Assert.True(car.CarWeapon.IsFiring);
        Assert.True(car.CanMeteorShower);
        Assert.Equal(CameraType.RunnerStageCM, game.Scene.CamerasManager.CurrentCameraType);
        Assert.False(game.Scene.MergePlatform.SceneObject.ActiveSelf, "the dissolve hid the board");
        var ui = game.Scene.Screens.UIManager;
        Assert.False(ui.MergeUIView.SceneObject.ActiveInHierarchy, "the merge stage's overlay with its fight button is gone");
        Assert.True(ui.GUIView.SceneObject.ActiveInHierarchy, "the run's overlay shows");
        Assert.All(game.Scene.Tutorial.Stages.SelectMany(s => s.Elements), e => Assert.False(e.ActiveSelf, $"the tutorial's {e.Name} still shows"));
        Assert.Equal("LVL. 2", ui.GUIView.LevelCountText.Text);
        Assert.Equal("MergeStage -> RunnerStage", game.Flow[^1]);
        Assert.Empty(game.Errors);
    }

    // The finish and wreck freezes stop the world itself: no frame hook runs and its clock stands still, yet the
    // host keeps drawing frames, and the shot comes from those.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shot_is_saved_a_second_after_game_time_stops_while_frozen_or_held_still(bool frozen)
    {
        using var game = LevelGame.AtLevel(1);
        var saved = new List<string>();
        var quits = 0;
        // The --at time lies far beyond the frames stepped here, so a shot can only come from game
        // time having stopped.
        var options = ShowcaseOptions.Parse(["--at", "100000", "--shot", "a.png,b.png"]);
        // The callbacks stand in for the window: one counts the requests to quit, another records
        // each shot's path without writing a picture.
        game.Host.World.CreateObject("Showcase").AddComponent(new ShowcaseDirector(game.Scene, options, () => quits++, () => { }, saved.Add, (_, _) => { }));
        game.Host.Step(30);
        Assert.Empty(saved);
        if (frozen) game.Host.World.IsFrozen = true;
        else game.Host.World.Clock.TimeScale = 0f;

        // Two frames short of the delay nothing may be saved yet. The 20 frames after that cover
        // the rest of the delay and both shots, which must come in the order given.
        game.Host.Step(ShowcaseDirector.ShotDelayFrames - 2);
        Assert.Empty(saved);
        game.Host.Step(20);
        Assert.Equal(["a.png", "b.png"], saved);
        Assert.True(quits > 0, "the showcase closes after its last shot");
    }

    [Fact]
    public void A_stress_run_builds_that_many_zombies_along_the_track()
    {
        using var game = LevelGame.AtLevel(1);
        ShowcaseRun.Prepare(game.Scene, ShowcaseOptions.Parse(new[] { "--stress", "400" }));
        game.Host.Step();
        var zombies = new List<Core.Gameplay.Zombie>();
        game.Scene.LevelObjects.ZombieHolder!.GetComponentsInChildren(zombies);
        // Destroyed zombies may still hang under the holder, so only the living ones are counted.
        var alive = zombies.Where(z => !z.IsDestroyed).ToList();
        Assert.Equal(400, alive.Count);
        // Only the farthest zombie is checked: it must stand at least 300 along the track, which
        // rules out a crowd bunched at the start, and not past the track's end.
        Assert.InRange(alive.Max(z => LevelGame.Distance(z.Transform.Position)), 300f, Scene.RunnerLayout.TrackLength);
    }
}
