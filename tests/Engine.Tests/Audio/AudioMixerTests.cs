using Scrapline.Engine.Audio;
using Xunit;

namespace Scrapline.Engine.Tests.Audio;

/// <summary>
/// What the device hears: a sound as rendered, at its volume and pitch; a mix that never goes over the ceiling
/// however much sounds at once, and is left alone when it doesn't need to be; a pause that holds everything where it
/// stands; voices taken over without a click; music that fades between tracks and keeps time while silent.
/// </summary>
public sealed class AudioMixerTests
{
    private const int Rate = AudioFixture.Rate;

    [Fact]
    public void A_started_sound_is_heard_as_rendered_at_its_volume()
    {
        var audio = new AudioFixture();
        audio.Attach();

        audio.Audio.Play(audio.Beep, volume: 0.5f);
        var heard = audio.Render(0.05f);

        var clip = audio.Clips[audio.Audio.Sounds.ToList().FindIndex(s => s.Name == "beep")];
        for (var i = 0; i < heard.Length; i++) Assert.Equal(clip[i] * 0.5f, heard[i], 6);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_sound_at_a_higher_pitch_is_over_sooner(float pitch)
    {
        var audio = new AudioFixture();
        var mixer = audio.Attach();
        audio.Audio.Play(audio.Beep, pitch: pitch);

        audio.Render(0.1f / pitch - 0.01f);
        Assert.Equal(1, mixer.SoundingVoices);
        audio.Render(0.02f);
        Assert.Equal(0, mixer.SoundingVoices);
    }

    [Fact]
    public void However_much_sounds_at_once_no_sample_goes_over_the_ceiling()
    {
        var audio = new AudioFixture();
        var mixer = audio.Attach();
        for (var i = 0; i < AudioMixer.VoiceCount; i++) audio.Audio.Play(audio.Boom, volume: 2f);
        audio.Audio.SetMusic(audio.Tune, 1f);

        var heard = audio.Render(0.6f);

        Assert.True(heard.Max(MathF.Abs) <= AudioMixer.Ceiling, $"a sample of {heard.Max(MathF.Abs)}");
        Assert.True(heard.Max(MathF.Abs) > AudioMixer.Ceiling * 0.95f, "the limiter turned the mix down too far");
        Assert.True(mixer.LimitedSamples > 0);
        Assert.Equal(heard.Max(MathF.Abs), mixer.PeakLevel);
    }

    [Fact]
    public void A_mix_under_the_ceiling_is_left_as_it_is()
    {
        var audio = new AudioFixture();
        var mixer = audio.Attach();
        audio.Audio.Play(audio.Beep, volume: 0.5f);
        audio.Audio.Play(audio.Boom, volume: 0.4f);

        var heard = audio.Render(0.08f);

        var beep = audio.Clips[0];
        var boom = audio.Clips[1];
        for (var i = 0; i < heard.Length; i++) Assert.Equal(beep[i] * 0.5f + boom[i] * 0.4f, heard[i], 5);
        Assert.Equal(0, mixer.LimitedSamples);
    }

    [Fact]
    public void A_held_mix_fades_to_silence_at_once_and_goes_on_from_where_it_stood()
    {
        var audio = new AudioFixture();
        var mixer = audio.Attach();
        audio.Audio.Play(audio.Boom);
        audio.Render(0.2f);

        audio.World.IsFrozen = true;
        var held = audio.Render(1f);
        Assert.All(held[(int)(0.01f * Rate)..], s => Assert.Equal(0f, s));
        Assert.Equal(1, mixer.SoundingVoices);

        audio.World.IsFrozen = false;
        // The 0.5 s boom had 0.3 s left when the hold began (less its few milliseconds of fade).
        audio.Render(0.28f);
        Assert.Equal(1, mixer.SoundingVoices);
        audio.Render(0.03f);
        Assert.Equal(0, mixer.SoundingVoices);
    }

    [Fact]
    public void A_voice_taken_over_while_it_sounds_fades_out_instead_of_stopping_dead()
    {
        var audio = new AudioFixture();
        audio.Attach();
        audio.Audio.Play(audio.Hum);
        audio.Render(0.1f);
        // On to a loud moment of the hum, one sample at a time, so that a dead stop would drop far.
        var last = new float[1];
        do audio.Mixer!.Render(last);
        while (MathF.Abs(last[0]) < 0.6f);

        // The hum may have one voice: a second start takes its place.
        audio.Audio.Play(audio.Hum);
        var after = audio.Render(0.01f);

        var jump = MathF.Abs(after[0] - last[0]);
        for (var i = 1; i < after.Length; i++) jump = MathF.Max(jump, MathF.Abs(after[i] - after[i - 1]));
        Assert.Equal(2, audio.Recorder.Sounds.Count);
        Assert.Equal(audio.Recorder.Sounds[0].Voice, audio.Recorder.Sounds[1].Voice);
        Assert.True(jump < 0.2f, $"a jump of {jump} at the take-over");
    }

    [Fact]
    public void Music_fades_from_one_track_to_the_next_and_keeps_time_while_silent()
    {
        var audio = new AudioFixture();
        audio.Attach();
        audio.Audio.SetMusic(audio.Tune, 1f);
        Assert.True(Rms(audio.Render(1f)[^800..]) > 0.1f);

        audio.Audio.SetMusic(audio.Other, 1f);
        var fading = audio.Render(1f);
        var other = audio.Clips[4];
        // After the fade only the second track is heard, in time with its own start.
        var start = (int)(0.8f * Rate);
        for (var i = start; i < fading.Length; i++) Assert.Equal(other[i % other.Length], fading[i], 5);

        audio.Audio.SetMusic(audio.Other, 0f);
        Assert.True(Rms(audio.Render(1.3f)[^800..]) < 1e-6f);
        audio.Audio.SetMusic(audio.Other, 1f);
        var back = audio.Render(1f);
        var elapsed = fading.Length + (int)(1.3f * Rate);
        for (var i = start; i < back.Length; i++) Assert.Equal(other[(elapsed + i) % other.Length], back[i], 5);
    }

    [Fact]
    public void Requests_made_while_nothing_renders_are_dropped_once_the_ring_is_full_and_the_mix_goes_on()
    {
        var audio = new AudioFixture(beepVoices: 24);
        var mixer = audio.Attach();
        for (var i = 0; i < 400; i++)
        {
            audio.Audio.Play(audio.Beep);
            audio.Step();
        }

        Assert.True(mixer.DroppedCommands > 0);
        Assert.True(Rms(audio.Render(0.05f)) > 0f);
    }

    private static float Rms(float[] samples) => MathF.Sqrt(samples.Sum(s => s * s) / samples.Length);
}
