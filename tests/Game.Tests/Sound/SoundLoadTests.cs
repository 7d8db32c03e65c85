using Scrapline.Engine.Audio;
using Scrapline.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Scrapline.Game.Tests.Sound;

/// <summary>
/// The sound under load, in the real headless game with a mixer attached as a device would have it: a gun firing far
/// faster than any fitted one never stacks its shots; a pause in the thick of a fight silences the mix at once and
/// starts nothing until the game goes on; and a fight with every switch on allocates nothing a frame.
/// </summary>
public sealed class SoundLoadTests : ProcessStateTest
{
    private readonly ITestOutputHelper _output;

    public SoundLoadTests(ITestOutputHelper output) => _output = output;

    private static SoundGame Fighting(bool sound = true, bool music = true, bool mixer = true)
    {
        var game = new SoundGame(sound, music);
        if (mixer) game.AttachMixer();
        game.FitForAWin(meteors: true);
        game.Player.Tap(game.Player.Fight);
        game.Host.StepUntil(() => game.Turret.ShotCount > 2, "the turret firing", 600);
        return game;
    }

    [Fact]
    public void A_gun_firing_three_times_a_frame_never_holds_more_than_its_voices_or_starts_inside_its_gap()
    {
        using var game = Fighting(mixer: false);
        var shot = game.Sounds.Shot;
        var recipe = game.Host.World.Audio.Recipe(shot);
        var before = game.Recorder.Sounds.Count(r => r.Sound == "shot");
        var most = 0;

        for (var frame = 0; frame < 120; frame++)
        {
            for (var i = 0; i < 3; i++) game.Turret.Shoot();
            game.Host.Step();
            most = Math.Max(most, game.Host.World.Audio.Sounding(shot));
        }

        var started = game.Recorder.Sounds.Count(r => r.Sound == "shot") - before;
        Assert.InRange(most, 2, recipe.MaxVoices);
        // 360 shots in two seconds: as many sounds as the gap lets start, one every third frame.
        Assert.InRange(started, 35, (int)(2.0 / recipe.MinGap) + 1);
    }

    [Fact]
    public void A_volley_of_meteors_whistles_on_no_more_voices_than_the_fall_has()
    {
        using var game = Fighting(mixer: false);
        var fall = game.Sounds.MeteorFall;
        var most = 0;
        // Four meteors a volley, 0.3 s apart, each whistling a second: without the cap all four would sound at once.
        for (var frame = 0; frame < 600; frame++)
        {
            game.Host.Step();
            most = Math.Max(most, game.Host.World.Audio.Sounding(fall));
        }

        Assert.Equal(game.Host.World.Audio.Recipe(fall).MaxVoices, most);
        Assert.True(game.Recorder.Sounds.Count(r => r.Sound == "meteor fall") >= 8);
    }

    [Fact]
    public void A_pause_in_the_thick_of_a_fight_silences_the_mix_at_once_and_nothing_starts_until_the_game_goes_on()
    {
        using var game = Fighting();
        for (var i = 0; i < 60; i++)
        {
            game.Host.Step();
            game.RenderFrame();
        }
        Assert.True(game.RenderFrame() > 0.01f, "the fight is silent before the pause");

        game.Host.SetPausedByPlayer(true);
        var records = game.Recorder.Total;
        game.Host.Step();
        game.RenderFrame();
        for (var i = 0; i < 120; i++)
        {
            game.Host.Step();
            Assert.Equal(0f, game.RenderFrame());
        }
        Assert.Equal(records, game.Recorder.Total);

        game.Host.SetPausedByPlayer(false);
        var loudest = 0f;
        for (var i = 0; i < 60; i++)
        {
            game.Host.Step();
            loudest = MathF.Max(loudest, game.RenderFrame());
        }
        Assert.True(loudest > 0.01f, "the fight stayed silent after the pause");
        Assert.True(game.Recorder.Total > records, "nothing started after the pause");
        Assert.True(game.Mixer!.PeakLevel <= AudioMixer.Ceiling);
    }

    // The bytes the main thread allocates over 240 frames of the fight, after two seconds of it.
    private static (long Bytes, long Started) FightAllocations(bool on)
    {
        using var game = Fighting(on, on, on);
        void Frame()
        {
            game.Host.Step();
            if (on) game.RenderFrame();
        }
        for (var i = 0; i < 120; i++) Frame();
        var records = 0L;
        var allocated = Allocations.Measure(() =>
        {
            records = game.Recorder.Total;
            for (var i = 0; i < 240; i++) Frame();
        });
        return (allocated, game.Recorder.Total - records);
    }

    [Fact]
    public void Frames_of_a_fight_allocate_not_a_byte_more_with_the_sound_and_the_music_on()
    {
        var silent = FightAllocations(on: false);
        var heard = FightAllocations(on: true);

        _output.WriteLine($"{heard.Started} sounds started in 240 frames; {heard.Bytes} bytes allocated with the sound, {silent.Bytes} without");
        Assert.True(heard.Started > 30, "too quiet a fight to prove anything");
        Assert.Equal(0, silent.Started);
        Assert.Equal(silent.Bytes, heard.Bytes);
    }

    [Fact]
    public void Steady_frames_of_the_merge_stage_with_the_music_playing_allocate_nothing()
    {
        using var game = new SoundGame(sound: true, music: true, level: 2);
        game.AttachMixer();
        for (var i = 0; i < 120; i++)
        {
            game.Host.Step();
            game.RenderFrame();
        }

        var loudest = 0f;
        var allocated = Allocations.Measure(() =>
        {
            loudest = 0f;
            for (var i = 0; i < 240; i++)
            {
                game.Host.Step();
                loudest = MathF.Max(loudest, game.RenderFrame());
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(loudest > 0.05f, "the merge tune is not playing");
    }
}
