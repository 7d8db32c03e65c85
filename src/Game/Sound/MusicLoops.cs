using Scrapline.Engine.Audio;
using static Scrapline.Sound.Pitch;

namespace Scrapline.Sound;

/// <summary>
/// The two tunes, made in code as one seamless loop each: a calm one for the merge stage (a marimba-like arpeggio, a
/// soft bass, a bell melody and a shaker) and a driving one for the run (kick, snare, hats, a bass in eighths and a
/// bright riff). Both sit well under the effects in the mix.
/// </summary>
public static class MusicLoops
{
    /// <summary>Beats a minute of the merge tune and of the run tune.</summary>
    public const float MergeTempo = 100f, RunTempo = 132f;

    /// <summary>Bars in each loop (4/4).</summary>
    public const int Bars = 4;

    // The chord of each bar: its root in the bass's octave and its three notes an octave and more above.
    private static readonly (int Root, int[] Notes)[] MergeChords =
    {
        (C3, new[] { C4, E4, G4 }), (A3 - 12, new[] { A3, C4, E4 }), (F3 - 12, new[] { F3, A3, C4 }), (G3 - 12, new[] { G3, B3, D4 }),
    };

    private static readonly (int Root, int[] Notes)[] RunChords =
    {
        (A3 - 12, new[] { A3, C4, E4 }), (F3 - 12, new[] { F3, A3, C4 }), (C3, new[] { C4, E4, G4 }), (G3 - 12, new[] { G3, B3, D4 }),
    };

    // The merge tune's bell line: bar, beat, note, beats held.
    private static readonly (int Bar, float Beat, int Note, float Beats)[] MergeMelody =
    {
        (0, 0f, E5, 1f), (0, 1f, D5, 0.5f), (0, 1.5f, E5, 0.5f), (0, 2f, G5, 2f),
        (1, 0f, A5, 1f), (1, 1f, G5, 1f), (1, 2f, E5, 2f),
        (2, 0f, F5, 1f), (2, 1f, E5, 0.5f), (2, 1.5f, D5, 0.5f), (2, 2f, C5, 1f), (2, 3f, A4, 1f),
        (3, 0f, B4, 1f), (3, 1f, D5, 1f), (3, 2f, G5, 1.5f), (3, 3.5f, D5, 0.5f),
    };

    /// <summary>The merge stage's tune.</summary>
    public static SoundRecipe Merge()
    {
        var beat = 60f / MergeTempo;
        var recipe = new SoundRecipe("merge music", 0.30f, maxVoices: 1, loopLength: Bars * 4 * beat);
        int[] arpeggio = { 0, 1, 2, 3, 2, 1, 2, 1 };
        for (var bar = 0; bar < Bars; bar++)
        {
            var (root, notes) = MergeChords[bar];
            var at = bar * 4 * beat;
            recipe.Note(at, 1.9f * beat, Hz(root), Waveform.Triangle, gain: 0.55f, attack: 0.01f, decay: 0.5f)
                .Note(at + 2 * beat, 1.9f * beat, Hz(root + 7), Waveform.Triangle, gain: 0.5f, attack: 0.01f, decay: 0.5f);
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var step = arpeggio[eighth];
                var note = step == 3 ? notes[0] + 12 : notes[step];
                var start = at + eighth * beat / 2;
                recipe.Note(start, 0.5f, Hz(note + 12), Waveform.Triangle, gain: 0.3f, attack: 0.002f, decay: 1f)
                    .Note(start, 0.25f, Hz(note + 24), gain: 0.1f, attack: 0.002f, decay: 1.5f);
                // A soft shaker on the off-beats.
                if (eighth % 2 == 1) recipe.Noise(start, 0.05f, 9000f, 7000f, gain: 0.12f, attack: 0.005f, decay: 1.5f, highpassHz: 5000f);
            }
        }
        foreach (var (bar, onBeat, note, beats) in MergeMelody)
        {
            var start = (bar * 4 + onBeat) * beat;
            var length = beats * beat + 0.3f;
            recipe.Note(start, length, Hz(note), gain: 0.42f, attack: 0.003f, decay: 0.7f)
                .Note(start, length * 0.6f, Hz(note + 12), gain: 0.1f, attack: 0.003f, decay: 1.8f)
                .Note(start, length * 0.3f, Hz(note) * 3f, gain: 0.04f, attack: 0.003f, decay: 2f);
        }
        return recipe;
    }

    /// <summary>The run's tune.</summary>
    public static SoundRecipe Run()
    {
        var beat = 60f / RunTempo;
        var recipe = new SoundRecipe("run music", 0.32f, maxVoices: 1, loopLength: Bars * 4 * beat);
        int[] riff = { 0, 1, 2, 3, 2, 1, 2, 3 };
        for (var bar = 0; bar < Bars; bar++)
        {
            var (root, notes) = RunChords[bar];
            var at = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                var start = at + b * beat;
                recipe.Tone(start, 0.25f, 130f, 42f, gain: 0.7f, attack: 0.001f, decay: 1f)
                    .Noise(start, 0.01f, 4000f, 2000f, gain: 0.2f);
                if (b % 2 == 1)
                {
                    recipe.Noise(start, 0.14f, 5000f, 1800f, gain: 0.6f, decay: 1.4f, highpassHz: 500f)
                        .Tone(start, 0.07f, 220f, 170f, Waveform.Triangle, gain: 0.4f, decay: 1.4f);
                }
            }
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var start = at + eighth * beat / 2;
                var octave = eighth == 6 ? 12 : 0;
                recipe.Note(start, 0.22f, Hz(root + octave), Waveform.Square, gain: 0.45f, attack: 0.003f, decay: 0.35f);
                var step = riff[eighth];
                var note = step == 3 ? notes[0] + 12 : notes[step];
                recipe.Note(start, 0.2f, Hz(note + 12), Waveform.Saw, gain: 0.2f, attack: 0.003f, decay: 0.6f);
                if (eighth % 2 == 1) recipe.Noise(start, 0.03f, 10000f, 8000f, gain: 0.18f, decay: 2f, highpassHz: 6000f);
            }
        }
        return recipe;
    }
}
