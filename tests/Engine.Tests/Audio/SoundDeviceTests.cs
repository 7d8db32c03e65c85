using System.Diagnostics;
using Scrapline.Engine.Audio;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Xunit;

namespace Scrapline.Engine.Tests.Audio;

/// <summary>
/// Bringing the sound up: the sound card opens (or says why not) without a word on standard output or error; the
/// start-up hands the world its mixer on the main thread with one line, or writes one warning and leaves the world
/// silent; the null output pulls the mix at a sound card's pace.
/// </summary>
public sealed class SoundDeviceTests : ProcessStateTest
{
    [Fact]
    public void Opening_the_sound_card_writes_nothing_to_standard_output_or_error_and_names_what_is_missing()
    {
        if (!OperatingSystem.IsLinux()) return;
        IAudioDevice? device = null;
        var failure = "";

        var (output, error) = StandardStreams.Capture(() => device = RaylibAudioDevice.Open(out failure));
        device?.Dispose();

        Assert.Equal("", error);
        Assert.Equal("", output);
        Assert.True(AlsaErrors.IsQuiet || !File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2"), "ALSA's error handler was not set");
        if (device == null) Assert.StartsWith("no sound card answered", failure);
    }

    [Fact]
    public void Without_a_device_the_start_up_writes_one_warning_and_the_world_stays_silent()
    {
        var world = WorldWithASound();
        var lines = Log.Capture();

        var startup = new AudioStartup(world, static (out string failure) =>
        {
            failure = "no sound card answered";
            return null;
        });
        startup.Dispose();
        world.MainThread.Drain();

        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("No sound device (no sound card answered): the game plays on without sound.", line.Text);
        Assert.Null(world.Audio.Mixer);
        Assert.False(startup.IsAttached);
    }

    [Fact]
    public void The_start_up_renders_the_sounds_off_the_main_thread_and_hands_the_mixer_over_on_it()
    {
        var world = WorldWithASound();
        var lines = Log.Capture();
        var openedOn = 0;
        var startup = new AudioStartup(world, (out string failure) =>
        {
            failure = "";
            openedOn = Environment.CurrentManagedThreadId;
            return new NullAudioDevice();
        });

        Assert.True(world.Audio.IsSealed);
        var waited = Stopwatch.StartNew();
        while (world.Audio.Mixer == null && waited.Elapsed.TotalSeconds < 10)
        {
            world.MainThread.Drain();
            Thread.Sleep(5);
        }

        Assert.NotNull(world.Audio.Mixer);
        Assert.True(startup.IsAttached);
        Assert.NotEqual(Environment.CurrentManagedThreadId, openedOn);
        Assert.StartsWith("Sound on null output, 44100 Hz: opened in ", Assert.Single(lines).Text);
        startup.Dispose();
        Assert.StartsWith("Sound: ", lines[^1].Text);
        Assert.Contains("peak", lines[^1].Text);
    }

    [Fact]
    public void The_null_output_pulls_the_mix_at_the_pace_of_a_sound_card()
    {
        var audio = new AudioFixture();
        audio.Audio.Seal();
        var mixer = new AudioMixer(audio.Audio.Render(44100), 44100);
        long pulled = 0;
        mixer.Tap = block => Interlocked.Add(ref pulled, block.Length);
        var clock = Stopwatch.StartNew();

        using (var device = new NullAudioDevice())
        {
            device.Start(mixer);
            Thread.Sleep(400);
        }
        var elapsed = clock.Elapsed.TotalSeconds;

        Assert.InRange(Interlocked.Read(ref pulled), (long)(0.5 * 0.4 * 44100), (long)(elapsed * 44100) + 441);
    }

    private static World WorldWithASound()
    {
        var world = new World();
        world.Audio.Add(new SoundRecipe("beep", 0.5f).Note(0f, 0.1f, 440f));
        return world;
    }
}
