/*
 * Exercises the AudioSystem's decisions about voices and music through AudioFixture, mostly
 * without a mixer. A test plays sounds, steps the world by sixtieths of a second and reads the
 * outcome from the recorder, which lists only what really started or changed. Time moves only with
 * Step, so several calls between two steps happen at the same moment. Tests that need a held mix
 * or rendered blocks call Attach first, which also seals the sounds.
 */
using Scrapline.Engine.Audio;
using Xunit;

namespace Scrapline.Engine.Tests.Audio;

/// <summary>
/// Which start gets a voice: a sound never holds more voices than its cap (the newest takes its oldest one's place),
/// starts within a sound's gap are one start, a voice is taken for the sound's length at its pitch, nothing starts
/// while the world is frozen, and the music is told only of changes.
/// </summary>
public sealed class AudioSystemTests
{
    /// <summary>
    /// Rates must divide 60, because the test turns them into a whole number of frames between
    /// starts. The row 3, 20 never reaches its cap: only two beeps overlap.
    /// </summary>
    public static TheoryData<int, int> Caps => new()
    {
        // cap, starts a second (one a frame at most)
        { 1, 60 },
        { 3, 60 },
        { 3, 20 },
        { 5, 30 },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void A_sound_never_holds_more_voices_than_its_cap_and_the_newest_start_takes_the_oldest_ones_place(int cap, int perSecond)
    {
        var audio = new AudioFixture(beepVoices: cap);
        var every = 60 / perSecond;
        var most = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame % every == 0) audio.Audio.Play(audio.Beep);
            // Counted right after the start and before the step, when the number of voices is at
            // its highest.
            most = Math.Max(most, audio.Audio.Sounding(audio.Beep));
            audio.Step();
        }

        // A start every 3 frames gives 40 in 120 frames. Voice reuse is only required where the
        // older beep would still be sounding: in the row 3, 20 the start three before is 0.15 s
        // old, so its voice is already free.
        var starts = audio.Recorder.Sounds;
        Assert.Equal(120 / every, starts.Count);
        // A beep lasts 0.1 s: at 60 starts a second six would overlap without the cap.
        Assert.Equal(Math.Min(cap, (int)Math.Ceiling(0.1 * perSecond)), most);
        // Once the cap is reached, each start reuses the voice of the start `cap` before it, the oldest one.
        for (var i = cap; i < starts.Count; i++)
            if (starts[i].Time - starts[i - cap].Time < 0.1) Assert.Equal(starts[i - cap].Voice, starts[i].Voice);
    }

    [Fact]
    public void Starts_within_a_sounds_gap_are_one_start()
    {
        var audio = new AudioFixture(beepVoices: 8, beepGap: 0.05f);

        audio.Audio.Play(audio.Beep);
        // Dropped outright, not merged: the first start keeps its volume of 1.
        audio.Audio.Play(audio.Beep, volume: 0.7f);
        audio.Step(2);
        // At 2/60 = 0.033 s this is still within the gap. It must not begin a new gap either, or
        // the next start, at 4/60 = 0.067 s, would be dropped as well.
        audio.Audio.Play(audio.Beep);
        audio.Step(2);
        audio.Audio.Play(audio.Beep);

        var starts = audio.Recorder.Sounds;
        Assert.Equal(2, starts.Count);
        Assert.Equal(1f, starts[0].Volume);
        Assert.InRange(starts[1].Time - starts[0].Time, 0.05, 0.07);
    }

    /// <summary>
    /// The beep lasts 0.1 s divided by its pitch, which is 6, 3 or 12 frames. The test looks one
    /// frame before and one frame after that, at 5 and 7 for pitch 1, so that rounding at the exact
    /// end cannot decide the result.
    /// </summary>
    [Theory]
    [InlineData(1f, 6, 7)]
    [InlineData(2f, 3, 4)]
    [InlineData(0.5f, 12, 13)]
    public void A_voice_is_taken_for_the_sounds_length_at_its_pitch(float pitch, int stillSounding, int free)
    {
        var audio = new AudioFixture();
        audio.Audio.Play(audio.Beep, pitch: pitch);

        audio.Step(stillSounding - 1);
        Assert.Equal(1, audio.Audio.Sounding(audio.Beep));
        audio.Step(free - stillSounding + 1);
        Assert.Equal(0, audio.Audio.Sounding(audio.Beep));
    }

    [Fact]
    public void With_every_voice_taken_a_new_sound_takes_the_oldest_voice_of_all()
    {
        var audio = new AudioFixture();
        // Booms fill all voices because each lasts 0.5 s and up to 30 may sound together;
        // VoiceCount has to fit within both limits. The step between starts gives every voice a
        // different age, so there is one oldest.
        for (var i = 0; i < AudioMixer.VoiceCount; i++)
        {
            audio.Audio.Play(audio.Boom);
            audio.Step();
        }

        audio.Audio.Play(audio.Beep);

        var starts = audio.Recorder.Sounds;
        Assert.Equal(AudioMixer.VoiceCount, starts.Take(AudioMixer.VoiceCount).Select(s => s.Voice).Distinct().Count());
        Assert.Equal(starts[0].Voice, starts[^1].Voice);
    }

    [Fact]
    public void Nothing_starts_while_the_world_is_frozen_and_the_mix_is_held_until_it_thaws()
    {
        var audio = new AudioFixture();
        var mixer = audio.Attach();
        audio.World.IsFrozen = true;

        audio.Audio.Play(audio.Beep);
        audio.Audio.Play(audio.Boom);
        var frozen = audio.Render(0.1f);

        Assert.Empty(audio.Recorder.Sounds);
        Assert.True(mixer.IsHeld);
        Assert.All(frozen, s => Assert.Equal(0f, s));

        audio.World.IsFrozen = false;
        // This is the only start on record afterwards, so those asked for during the freeze were
        // dropped and not kept for the thaw.
        audio.Audio.Play(audio.Beep);
        audio.Render(0.01f);
        Assert.False(mixer.IsHeld);
        Assert.Single(audio.Recorder.Sounds);
    }

    [Fact]
    public void The_music_is_told_of_changes_only_and_silence_has_no_track()
    {
        var audio = new AudioFixture();
        for (var i = 0; i < 10; i++)
        {
            audio.Audio.SetMusic(audio.Tune, 1f);
            audio.Step();
        }
        // Volume 0 still names its track, whereas the default id below is recorded with an empty
        // name and volume 0, although 0.5 was asked for.
        audio.Audio.SetMusic(audio.Tune, 0f);
        audio.Audio.SetMusic(audio.Other, 0.5f);
        audio.Audio.SetMusic(default, 0.5f);

        var changes = audio.Recorder.Records.Select(r => (r.Kind, r.Sound, r.Volume)).ToArray();
        Assert.Equal(new[]
        {
            (AudioRecordKind.Music, "tune", 1f),
            (AudioRecordKind.Music, "tune", 0f),
            (AudioRecordKind.Music, "other tune", 0.5f),
            (AudioRecordKind.Music, "", 0f),
        }, changes);
    }

    [Fact]
    public void Sounds_are_misused_loudly()
    {
        var audio = new AudioFixture();

        Assert.Contains("loop", Assert.Throws<ArgumentException>(() => audio.Audio.Play(audio.Tune)).Message);
        Assert.Contains("not a loop", Assert.Throws<ArgumentException>(() => audio.Audio.SetMusic(audio.Beep, 1f)).Message);
        Assert.Contains("no layers", Assert.Throws<ArgumentException>(() => audio.Audio.Add(new SoundRecipe("nothing", 0.5f))).Message);
        // Sealing comes last because Add refuses everything after it, which would hide the message
        // about missing layers.
        audio.Audio.Seal();
        Assert.Contains("too late", Assert.Throws<InvalidOperationException>(() => audio.Audio.Add(new SoundRecipe("late", 0.5f).Note(0f, 0.1f, 440f))).Message);
    }

    [Fact]
    public void Rendering_on_another_thread_waits_for_the_sounds_to_be_sealed()
    {
        var audio = new AudioFixture();

        // Before sealing, Render throws instead of working on a list that may still grow;
        // afterwards it returns one clip per sound.
        Assert.Throws<InvalidOperationException>(() => audio.Audio.Render(AudioFixture.Rate));
        audio.Audio.Seal();
        Assert.Equal(audio.Audio.Sounds.Count, audio.Audio.Render(AudioFixture.Rate).Length);
    }

    [Fact]
    public void The_recorder_keeps_the_latest_records_in_order()
    {
        var recorder = new AudioRecorder(capacity: 4);
        // Records 0 and 1 are pushed out by 4 and 5, while Total goes on counting all six.
        for (var i = 0; i < 6; i++) recorder.Add(new AudioRecord(AudioRecordKind.Sound, i, i, "beep", 1f, 1f, 0));

        Assert.Equal(6, recorder.Total);
        Assert.Equal(new long[] { 2, 3, 4, 5 }, recorder.Records.Select(r => r.Frame));
        recorder.Clear();
        Assert.Empty(recorder.Records);
    }

    [Fact]
    public void Starting_sounds_and_asking_for_music_allocate_nothing()
    {
        var audio = new AudioFixture();
        audio.Attach();
        void Frame(int i)
        {
            // The pitch cycles from 1.00 to 1.04, so starts are not all alike.
            audio.Audio.Play(audio.Beep, 0.8f, 1f + i % 5 * 0.01f);
            audio.Audio.Play(audio.Boom);
            // The track changes every 45 frames, so the 200 warm-up frames have already used both
            // tracks and the switches between them.
            audio.Audio.SetMusic(i % 90 < 45 ? audio.Tune : audio.Other, 1f);
            audio.Step();
            audio.Mixer!.Render(_block);
        }
        for (var i = 0; i < 200; i++) Frame(i);

        var records = 0L;
        var allocated = Allocations.Measure(() =>
        {
            records = audio.Recorder.Total;
            for (var i = 0; i < 600; i++) Frame(i);
        });

        Assert.Equal(0, allocated);
        // More than one record a frame shows that sounds really started while allocations were
        // counted.
        Assert.True(audio.Recorder.Total - records > 600);
    }

    /// <summary>
    /// Holds 133 samples, about one frame's worth, and is made once so that the test's own buffer
    /// does not count as an allocation.
    /// </summary>
    private readonly float[] _block = new float[AudioFixture.Rate / 60];
}
