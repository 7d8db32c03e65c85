using Scrapline.Engine.Audio;
using Xunit;

namespace Scrapline.Engine.Tests.Audio;

/// <summary>
/// A recipe renders to the level it names, as long as it says, without a click at either end, the same on every
/// render; a loop wraps its tail over its start; tones glide the way they are told; bad recipes are refused by name.
/// </summary>
public sealed class SoundRecipeTests
{
    private const int Rate = 44100;

    [Fact]
    public void A_rendered_sound_peaks_at_its_level_lasts_its_length_and_starts_and_ends_at_silence()
    {
        var recipe = new SoundRecipe("chime", peak: 0.4f)
            .Note(0f, 0.2f, 880f, Waveform.Triangle)
            .Tone(0.05f, 0.25f, 300f, 150f, Waveform.Square, gain: 0.5f, decay: 0.3f)
            .Noise(0f, 0.05f, 4000f, 800f, gain: 0.6f);

        var samples = recipe.Render(Rate);

        Assert.Equal(0.3f, recipe.Duration, 5);
        Assert.Equal((int)MathF.Ceiling(0.3f * Rate), samples.Length);
        Assert.Equal(0.4f, samples.Max(MathF.Abs), 4);
        Assert.True(MathF.Abs(samples[0]) < 0.01f, $"starts on {samples[0]}");
        Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"ends on {samples[^1]}");
        // The held square is cut short at its end; its last milliseconds fade instead of stopping dead.
        var lastJump = 0f;
        for (var i = samples.Length - 400; i < samples.Length - 1; i++) lastJump = MathF.Max(lastJump, MathF.Abs(samples[i + 1] - samples[i]));
        Assert.True(lastJump < 0.05f, $"a jump of {lastJump} near the end");
    }

    [Fact]
    public void Noise_renders_the_same_every_time_and_differs_between_sounds()
    {
        SoundRecipe Hiss(string name) => new SoundRecipe(name, 0.5f).Noise(0f, 0.1f, 6000f, 6000f).Noise(0.02f, 0.05f, 500f, 500f);

        Assert.Equal(Hiss("hiss").Render(Rate), Hiss("hiss").Render(Rate));
        Assert.NotEqual(Hiss("hiss").Render(Rate), Hiss("other hiss").Render(Rate));
    }

    [Fact]
    public void Two_noise_layers_of_one_sound_are_not_the_same_noise()
    {
        // Two equal bursts one after the other: were the generator restarted per layer, the halves would match.
        var samples = new SoundRecipe("double", 0.5f).Noise(0f, 0.1f, 3000f, 3000f, decay: 0f).Noise(0.1f, 0.1f, 3000f, 3000f, decay: 0f).Render(Rate);
        var half = (int)(0.1f * Rate);

        Assert.NotEqual(samples[1000..2000], samples[(half + 1000)..(half + 2000)]);
    }

    [Theory]
    [InlineData(440f, 880f)]
    [InlineData(1200f, 300f)]
    public void A_tone_glides_from_its_first_pitch_to_its_last(float from, float to)
    {
        var samples = new SoundRecipe("glide", 0.8f).Tone(0f, 1f, from, to, decay: 0f).Render(Rate);

        // An even glide in pitch: at time t of the one-second tone, from × (to / from)^t.
        float At(float t) => from * MathF.Pow(to / from, t);

        Assert.InRange(Frequency(samples, 0.02f, 0.10f), At(0.06f) * 0.94f, At(0.06f) * 1.06f);
        Assert.InRange(Frequency(samples, 0.90f, 0.98f), At(0.94f) * 0.94f, At(0.94f) * 1.06f);
    }

    [Fact]
    public void Noise_sounds_about_as_loud_with_a_dark_or_a_bright_filter()
    {
        var samples = new SoundRecipe("dark and bright", 0.9f)
            .Noise(0f, 0.5f, 200f, 200f, decay: 0f)
            .Noise(0.5f, 0.5f, 8000f, 8000f, decay: 0f)
            .Render(Rate);

        var dark = Rms(samples, 0.1f, 0.4f);
        var bright = Rms(samples, 0.6f, 0.9f);

        Assert.InRange(dark / bright, 0.5f, 2f);
    }

    [Fact]
    public void A_loop_lasts_exactly_its_length_and_what_rings_past_its_end_sounds_at_its_start()
    {
        // One note that starts 0.1 s before the end and rings 0.3 s: its last 0.2 s land on the loop's start.
        var samples = new SoundRecipe("loop", 0.5f, loopLength: 1f).Note(0.9f, 0.3f, 440f, decay: 0f).Render(Rate);

        Assert.Equal(Rate, samples.Length);
        Assert.True(Rms(samples, 0.05f, 0.15f) > 0.1f, "the tail did not wrap to the start");
        Assert.True(Rms(samples, 0.3f, 0.8f) < 1e-6f, "something sounds where nothing was laid");
    }

    public static TheoryData<string, Func<SoundRecipe>> BadRecipes => new()
    {
        { "peak", () => new SoundRecipe("too loud", 1.5f) },
        { "voice", () => new SoundRecipe("no voices", 0.5f, maxVoices: 0) },
        { "lasts", () => new SoundRecipe("empty layer", 0.5f).Note(0f, 0f, 440f) },
        { "above 0 Hz", () => new SoundRecipe("no pitch", 0.5f).Tone(0f, 0.1f, 0f, 440f) },
        { "attack", () => new SoundRecipe("slow attack", 0.5f).Note(0f, 0.1f, 440f, attack: 0.2f) },
        { "inside the loop", () => new SoundRecipe("late note", 0.5f, loopLength: 1f).Note(1.2f, 0.1f, 440f) },
        { "vibrato", () => new SoundRecipe("wild vibrato", 0.5f).Note(0f, 0.1f, 440f, vibratoRate: 5f, vibratoDepth: 1.5f) },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_bad_recipe_is_refused_with_its_name_and_the_rule(string rule, Func<SoundRecipe> build)
    {
        var error = Assert.ThrowsAny<ArgumentException>(build);

        Assert.Contains(rule, error.Message);
        Assert.Contains("'", error.Message);
    }

    [Fact]
    public void A_recipe_without_layers_has_nothing_to_render()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new SoundRecipe("silence", 0.5f).Render(Rate));

        Assert.Contains("silence", error.Message);
    }

    // Rising zero crossings over the stretch, per second.
    private static float Frequency(float[] samples, float from, float to)
    {
        int first = (int)(from * Rate), last = (int)(to * Rate), crossings = 0;
        for (var i = first; i < last; i++) if (samples[i] <= 0f && samples[i + 1] > 0f) crossings++;
        return crossings / (to - from);
    }

    private static float Rms(float[] samples, float from, float to)
    {
        double sum = 0;
        int first = (int)(from * Rate), last = (int)(to * Rate);
        for (var i = first; i < last; i++) sum += samples[i] * samples[i];
        return (float)Math.Sqrt(sum / (last - first));
    }
}
