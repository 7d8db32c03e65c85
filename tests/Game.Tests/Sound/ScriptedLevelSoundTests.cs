using Core.Events;
using Core.Gameplay;
using Core.States;
using Scrapline.Engine.Audio;
using Scrapline.Scene;
using Scrapline.Sound;
using Scrapline.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Scrapline.Game.Tests.Sound;

/// <summary>
/// One whole level of the real headless game, played by pointer with both switches on: what the recorder heard, in
/// order, from the first merge to the next level's merge stage; the same level with the switches off plays the same
/// game (the sounds' pitch draws never touch the gameplay stream); and the finish line is heard once a run.
/// </summary>
public sealed class ScriptedLevelSoundTests : ProcessStateTest
{
    private readonly ITestOutputHelper _output;

    public ScriptedLevelSoundTests(ITestOutputHelper output) => _output = output;

    private sealed record Played(List<AudioRecord> Records, List<ulong> Fingerprints, string[] Board, int Deaths, int Reels);

    // Level 1 as a player plays it: a refused drop, the merge and the fittings (a meteor device too), FIGHT, the ride
    // to the finish, the end window's reels, NEXT.
    private static Played Play(bool switchesOn)
    {
        using var game = new SoundGame(sound: switchesOn, music: switchesOn);
        var deaths = 0;
        Action<object, ZombieCrashedEvent> onDeath = (_, _) => deaths++;
        EventAggregator.Subscribe(onDeath);
        var hash = new StateHash(game.Game.Scene);
        var fingerprints = new List<ulong>();

        game.Game.Drag(game.Cell(12), game.Cell(10));
        game.FitForAWin(meteors: true);
        game.Player.Tap(game.Player.Fight);
        for (var frame = 0; game.Player.State != GameplayStates.Finish; frame++)
        {
            Assert.True(frame < Loop.LoopPlayer.RunFrames, "the run never reached the finish");
            game.Host.Step();
            if (frame % 30 == 0) fingerprints.Add(hash.Compute());
        }
        game.Player.WaitForRoulette();
        game.Host.Run(0.5f);
        var board = game.Game.Board().ToArray();
        var roulette = game.Game.Scene.Roulette;
        var reels = Enumerable.Range(0, roulette.ColumnCount).Count(c => roulette.Column(c).Items is { Count: > 0 });
        game.Player.Tap(game.Player.Next);
        game.Host.StepUntil(() => game.Player.State == GameplayStates.MergeStage, "the next merge stage");
        game.Host.Run(1f);
        EventAggregator.Unsubscribe(onDeath);
        return new Played(game.Recorder.Records, fingerprints, board, deaths, reels);
    }

    [Fact]
    public void A_level_played_with_the_switches_on_is_heard_from_the_first_merge_to_the_next_merge_stage()
    {
        var level = Play(switchesOn: true);
        foreach (var record in level.Records) _output.WriteLine(record.ToString());

        var sounds = level.Records.Where(r => r.Kind == AudioRecordKind.Sound).Select(r => r.Sound).ToList();
        var music = level.Records.Where(r => r.Kind == AudioRecordKind.Music).Select(r => r.Sound).ToList();
        // The merge stage, drop by drop: the shield refused by the gun, the two guns merged, the three parts fitted.
        Assert.Equal(new[] { "lift", "refused", "lift", "merge 2", "lift", "fit", "lift", "fit", "lift", "fit", "fight" }, sounds.Take(11));
        // The run, then the end window: each kind of sound in the order it first came.
        var firsts = sounds.Skip(11).Distinct().ToList();
        Assert.Equal(new[] { "finish line", "win" }, firsts.Intersect(new[] { "finish line", "win" }));
        foreach (var combat in new[] { "shot", "bullet hit", "zombie death", "meteor fall", "meteor impact" })
            Assert.True(firsts.IndexOf(combat) >= 0 && firsts.IndexOf(combat) < firsts.IndexOf("finish line"), $"no {combat} during the run: {string.Join(", ", firsts)}");
        Assert.True(firsts.IndexOf("meteor fall") < firsts.IndexOf("meteor impact"));
        Assert.True(firsts.IndexOf("shot") < firsts.IndexOf("bullet hit"));
        Assert.Single(sounds, "finish line");
        Assert.Equal(new[] { "win", "reel tick" }, sounds.SkipWhile(s => s != "win").Take(2));
        Assert.Equal("button", sounds[^1]);
        // Every reel that was filled came to rest with its sound.
        Assert.True(level.Reels >= 1);
        Assert.Equal(level.Reels, sounds.Count(s => s == "reel stop"));
        // No sound ever held more voices than it may: the busiest, the gun, kept to its cap and its gap.
        var shots = level.Records.Where(r => r.Sound == "shot").Select(r => r.Time).ToList();
        Assert.True(shots.Zip(shots.Skip(1), (a, b) => b - a).All(gap => gap >= 0.05 - 1e-9), "two shots closer than the gun's gap");
        // The music follows the screen: the merge tune, the run's from FIGHT, none once the run is over, and the merge
        // tune again under the reels once the win sting has had its moment, still playing when the next merge stage comes.
        Assert.Equal(new[] { "merge music", "run music", "", "merge music" }, music);
        var win = level.Records.First(r => r.Sound == "win");
        var back = level.Records.Last(r => r.Kind == AudioRecordKind.Music);
        Assert.InRange(back.Time - win.Time, SoundCues.StingSeconds, SoundCues.StingSeconds + 0.05);
        Assert.True(back.Time < level.Records.Last(r => r.Sound == "button").Time);
    }

    [Fact]
    public void The_same_level_with_the_switches_off_is_silent_and_plays_the_same_game()
    {
        var heard = Play(switchesOn: true);
        var silent = Play(switchesOn: false);

        Assert.Empty(silent.Records);
        Assert.True(heard.Records.Count > 50, $"only {heard.Records.Count} records with the switches on");
        Assert.Equal(heard.Fingerprints, silent.Fingerprints);
        Assert.Equal(heard.Deaths, silent.Deaths);
        Assert.Equal(heard.Board, silent.Board);
    }

    [Fact]
    public void The_finish_line_is_heard_once_a_run_however_often_its_notice_comes_and_each_run_has_its_tune()
    {
        using var game = new SoundGame(music: true);
        game.FitForAWin();
        game.Player.Tap(game.Player.Fight);
        var finished = game.OnHub<LevelFinishedEvent>();
        game.StepUntilNotice(finished, "the finish line");

        // The trigger posts again on every contact of the car with it.
        for (var i = 0; i < 2; i++)
        {
            game.Host.Run(0.3f);
            EventAggregator.Post(game, new LevelFinishedEvent());
        }
        Assert.Single(game.Heard, "finish line");

        game.Player.WaitForRoulette();
        game.Host.Run(0.5f);
        game.Player.Tap(game.Player.Next);
        game.Host.StepUntil(() => game.Player.State == GameplayStates.MergeStage, "the next merge stage");
        game.Host.Run(1f);
        // Level 2 is harder than the start items and a car driving down the middle: this car lasts to its end.
        game.Game.Scene.Car.Health.Max = 10_000;
        game.Game.Scene.Car.Health.Reset();
        game.Player.Tap(game.Player.Fight);
        game.StepUntilNotice(game.OnHub<LevelFinishedEvent>(), "the second finish line");
        Assert.Equal(2, game.Heard.Count(s => s == "finish line"));
        var music = game.Recorder.Records.Where(r => r.Kind == AudioRecordKind.Music).Select(r => r.Sound);
        Assert.Equal(new[] { "merge music", "run music", "", "merge music", "run music", "" }, music);
    }
}
