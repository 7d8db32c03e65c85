using System.Globalization;
using Core.PlayerModule;
using Core.States;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Startup;
using Xunit;
using Xunit.Abstractions;

namespace Scrapline.Game.Tests.Hardening;

/// <summary>
/// A random finger on the real game for thousands of frames at 1/60 s, through every stage of the level loop: it drags
/// and merges on the board, presses FIGHT, steers (or not) through the run, taps next level and restart on the end
/// screens, resizes the window and pauses. After every frame the board must be whole (<see cref="BoardLedger"/>) and
/// the log free of errors. SCRAPLINE_RANDOM_FRAMES sets the length (100000 for a long run), SCRAPLINE_RANDOM_SEED
/// replays one seed; a failure names the seed and the frame.
/// </summary>
public sealed class RandomInputTests : ProcessStateTest
{
    private const int DefaultFrames = 10_000;

    /// <summary>Seconds of play after which a run that has neither finished nor crashed counts as stuck.</summary>
    private const int LongestRun = 150;

    private readonly ITestOutputHelper _output;

    public RandomInputTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<string, int> Starts => new()
    {
        // A first launch: the start items, the tutorial, nothing fitted.
        { "first launch", 7101 },
        // A later level with a crowded board and parts fitted.
        { "crowded board at level 3", 7203 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Random_input_through_every_stage_keeps_the_board_whole(string start, int defaultSeed)
    {
        var seed = Setting("SCRAPLINE_RANDOM_SEED") ?? defaultSeed;
        var frames = Setting("SCRAPLINE_RANDOM_FRAMES") ?? DefaultFrames;
        _output.WriteLine($"{start}: seed {seed}, {frames} frames");

        using var game = HeadlessGame.Start(start == "first launch" ? null : folder =>
        {
            File.WriteAllText(Path.Combine(folder, Player.FileName), "{ \"LevelProgression\": { \"CurrentLevel\": 3 } }");
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), Board.RandomTouchTests.SavedBoard);
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var services = game.Scene.GameScope.Services!;
        var machine = services.GetRequiredService<BaseStateMachine<GameplayStates>>();
        var levels = services.GetRequiredService<ILevelProgression>();
        var player = new RandomPlayer(seed, game.Host, game.Scene);
        using var ledger = new BoardLedger(game.Scene);
        var perStage = new Dictionary<GameplayStates, int>();
        var picked = 0;
        var onItem = 0;
        var onCell = 0;
        var onNothing = 0;
        game.Scene.DragAndDrop.ItemDragged += _ => picked++;
        game.Scene.DragAndDrop.ReleasedOnItem += (_, _) => onItem++;
        game.Scene.DragAndDrop.ReleasedOnCell += (_, _) => onCell++;
        game.Scene.DragAndDrop.ReleasedOnNothing += _ => onNothing++;

        // A random finger wins far more runs than it loses, so a stage not yet seen after the frames asked for gets
        // up to four times as many more before the test gives up on it.
        var frame = 0;
        var logRead = 0;
        var runFrames = 0;
        for (; frame < frames || (frame < frames * 5 && !AllStages(perStage)); frame++)
        {
            player.Act(frame);
            try
            {
                game.Host.Step();
            }
            catch (Exception e)
            {
                Fail(seed, frame, $"an exception escaped the frame: {e}", player);
            }
            var state = machine.Current?.State;
            if (state is { } s) perStage[s] = perStage.GetValueOrDefault(s) + 1;
            // A run ends at the finish line or in a wreck; one that goes on and on has lost its way there.
            runFrames = state != GameplayStates.RunnerStage ? 0 : game.Host.World.IsFrozen ? runFrames : runFrames + 1;
            if (runFrames > LongestRun * 60) Fail(seed, frame, $"the run has gone on for {LongestRun} s of play", player);
            for (; logRead < game.Lines.Count; logRead++)
                if (game.Lines[logRead].Level == LogLevel.Error) Fail(seed, frame, $"the log has an error: {game.Lines[logRead].Text}", player);
            if (ledger.Check(state, levels.CurrentLevel.Value) is { } problem) Fail(seed, frame, problem, player);
        }

        var visits = string.Join(", ", perStage.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"));
        _output.WriteLine($"picked {picked}, on item {onItem}, on cell {onCell}, on nothing {onNothing}");
        _output.WriteLine($"{frame} frames; frames per stage: {visits}; {ledger.Drops} drops that changed the board; {ledger.Rewards} rewards with {ledger.RewardItems} items; level {levels.CurrentLevel.Value}");
        foreach (var stage in Stages)
            Assert.True(perStage.GetValueOrDefault(stage) > 0, $"seed {seed}: {stage} was never reached in {frame} frames ({visits})");
        Assert.True(ledger.Rewards > 0, $"seed {seed}: no reward reached the board ({visits})");
        Assert.True(ledger.Drops > 0, $"seed {seed}: no drag changed the board ({picked} items picked up)");
    }

    private static readonly GameplayStates[] Stages = [GameplayStates.MergeStage, GameplayStates.RunnerStage, GameplayStates.Finish, GameplayStates.Failed];

    private static bool AllStages(Dictionary<GameplayStates, int> perStage) => Stages.All(perStage.ContainsKey);

    private static void Fail(int seed, int frame, string what, RandomPlayer player) =>
        Assert.Fail($"seed {seed}, frame {frame}: {what}\nlast input: {player.Trail}");

    private static int? Setting(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
}
