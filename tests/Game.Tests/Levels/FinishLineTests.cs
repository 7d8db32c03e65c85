/*
 * Drives tagged, car-sized probes over the triggers of a built level and counts the level-finished
 * and camera-rise notices that follow. Game starts the level and subscribes the two counters; a
 * test then finds a trigger through LevelGame, places a probe a little before it and moves it
 * frame by frame. Further tests follow the confetti, which comes up after a real-time delay and
 * must neither outlast the next notice nor appear once its level has been replaced. The last one
 * checks that an untouched merge stage posts nothing.
 */
using Core.CameraLogic;
using Core.Events;
using Core.Gameplay;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Levels;

/// <summary>The finish line and the camera-finish point of the real level, crossed by objects moved frame by frame.</summary>
public sealed class FinishLineTests : ProcessStateTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so both counters start at zero
    /// without a reset.
    /// </summary>
    private int _finished;
    private int _rises;

    /// <summary>
    /// Subscribes only after the merge stage has begun, so notices posted while the level was
    /// starting aren't counted.
    /// </summary>
    private HeadlessGame Game(int level = 1)
    {
        var game = LevelGame.AtLevel(level);
        EventAggregator.Subscribe<LevelFinishedEvent>((_, _) => _finished++);
        EventAggregator.Subscribe<CameraRiseEvent>((_, _) => _rises++);
        return game;
    }

    /// <summary>
    /// Columns are tag, sideways offset, finished notices and camera rises. The car counts at both
    /// steering limits as well as in the middle, the CameraRise tag raises the camera instead of
    /// ending the level, and "car" shows that the tag is compared by case.
    /// </summary>
    public static TheoryData<string, float, int, int> FinishCrossings => new()
    {
        { "Car", 0f, 1, 0 },
        { "Car", -RunnerLayout.SteerHalfWidth, 1, 0 },
        { "Car", RunnerLayout.SteerHalfWidth, 1, 0 },
        { "CameraRise", 0f, 0, 1 },
        { "", 0f, 0, 0 },
        { "Zombie", 1.5f, 0, 0 },
        { "car", 0f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(FinishCrossings))]
    public void Crossing_the_finish_line_ends_the_level_only_for_the_car(string tag, float side, int finished, int rises)
    {
        using var game = Game();
        var line = LevelGame.Distance(LevelGame.Built<FinishTrigger>(game).Transform.Position);
        var probe = LevelGame.Probe(game, tag, line - 6f, side);

        // 40 frames of 0.3 units make 12, so the probe goes from 6 units before the line to 6 past
        // it.
        LevelGame.Drive(game, probe, 0.3f, 40);

        Assert.Equal(finished, _finished);
        Assert.Equal(rises, _rises);
    }

    /// <summary>
    /// The roles differ from the finish line: here the Car tag raises the camera and the CameraRise
    /// tag does nothing.
    /// </summary>
    public static TheoryData<string, int> CameraPointCrossings => new()
    {
        { "Car", 1 },
        { "CameraRise", 0 },
        { "", 0 },
        { "Zombie", 0 },
    };

    [Theory]
    [MemberData(nameof(CameraPointCrossings))]
    public void Crossing_the_camera_finish_point_raises_the_camera_only_for_the_car(string tag, int rises)
    {
        using var game = Game(3);
        var point = LevelGame.Distance(LevelGame.Built<CameraFinishTrigger>(game).Transform.Position);
        var probe = LevelGame.Probe(game, tag, point - 6f);

        LevelGame.Drive(game, probe, 0.3f, 40);

        Assert.Equal(rises, _rises);
        // The probe stops 6 units past the camera point, which must be short of the finish line
        // for this to hold.
        Assert.Equal(0, _finished);
    }

    [Fact]
    public void A_car_that_stays_on_the_line_ends_the_level_once_and_a_second_pass_posts_again()
    {
        using var game = Game(2);
        var line = LevelGame.Distance(LevelGame.Built<FinishTrigger>(game).Transform.Position);
        var car = LevelGame.Probe(game, "Car", line - 4f);

        // 20 × 0.2 covers the 4 units to the line, so the car stops right on it. The 30 still
        // frames that follow show that staying in contact doesn't post again.
        LevelGame.Drive(game, car, 0.2f, 20);
        game.Host.Step(30);
        Assert.Equal(1, _finished);

        // Goes 8 units forward, off the line, then 16 back across it. Leaving posts nothing; the
        // backward entry brings the count to two.
        LevelGame.Drive(game, car, 0.4f, 20);
        LevelGame.Drive(game, car, -0.4f, 40);
        Assert.Equal(2, _finished);
    }

    [Fact]
    public void The_confetti_goes_up_a_second_of_real_time_after_the_car_and_down_on_the_next_level_or_restart_notice()
    {
        using var game = Game();
        var finish = LevelGame.Built<FinishTrigger>(game);
        var line = LevelGame.Distance(finish.Transform.Position);
        var confetti = new[] { finish._confitty1!, finish._confitty2!, finish._confitty3! };
        Assert.All(confetti, c => Assert.False(c.ActiveSelf));
        // At quarter speed the 1.05 s waited below are only about 0.26 s of scaled time, so
        // confetti timed on the scaled clock would still be down.
        game.Host.World.Clock.TimeScale = 0.25f;
        var car = LevelGame.Probe(game, "Car", line - 1.5f);

        // One frame takes the probe's centre from 1.5 to 1 unit before the line; the front of its
        // box already touches, so the level ends at a known frame.
        LevelGame.Drive(game, car, 0.5f, 1);
        Assert.Equal(1, _finished);
        game.Host.Run(0.9f);
        Assert.All(confetti, c => Assert.False(c.ActiveSelf));
        game.Host.Run(0.15f);
        Assert.All(confetti, c => Assert.True(c.ActiveSelf));

        EventAggregator.Post(this, new NextLevelButtonPressedEvent());
        Assert.All(confetti, c => Assert.False(c.ActiveSelf));
        finish.Confitty();
        EventAggregator.Post(this, new RestartLevelButtonPressedEvent());
        Assert.All(confetti, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Confetti_due_after_the_level_was_rebuilt_stays_away()
    {
        using var game = Game();
        var finish = LevelGame.Built<FinishTrigger>(game);
        var car = LevelGame.Probe(game, "Car", LevelGame.Distance(finish.Transform.Position) - 1.5f);
        LevelGame.Drive(game, car, 0.5f, 1);
        var prepare = (Core.States.PrepareState)game.Scene.GameScope.Services!.GetService(typeof(Core.States.PrepareState))!;

        // Rebuilds the level while the confetti is still pending; the 1.5 s run then passes the
        // moment it was due. A delayed call that ignored the destroyed trigger would show up as
        // active confetti or a logged error.
        prepare.CreateLevel(1);
        game.Host.Run(1.5f);

        Assert.True(finish.IsDestroyed);
        Assert.False(finish._confitty1!.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_merge_stage_left_alone_posts_neither_notice(int level)
    {
        using var game = Game(level);

        game.Host.Run(3f);

        Assert.Equal(0, _finished);
        Assert.Equal(0, _rises);
    }
}
