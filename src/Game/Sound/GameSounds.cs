/*
 * Builds the sound recipes, registers them once with the audio system and keeps the ids that come
 * back. AddTo is the way in: it runs the private constructor, which adds the effects, then the
 * merge sounds, the two end stings and the two loops from MusicLoops. SoundCues later picks an id
 * through the properties, or through Merge for a given stage, and hands it to the audio system to
 * play. Pitch supplies the note numbers and turns them into frequencies. Nothing here changes
 * after construction.
 */
using Scrapline.Engine.Audio;
using static Scrapline.Sound.Pitch;

namespace Scrapline.Sound;

/// <summary>
/// The game's sounds, made in code: what each one is made of, how loud it sits in the mix and how many of it may
/// sound at once. Short and toy-like: soft tones with quick envelopes, noise only for the thumps and whooshes, nothing
/// sharp enough to tire the ear on the hundredth merge. The loudest (the wreck, the meteor's boom) stay well under full
/// scale, and the mix's limiter takes care of the rest.
/// </summary>
public sealed class GameSounds
{
    /// <summary>The stage whose merge sound is the highest; merges above it sound like it.</summary>
    public const int TopMergeStage = 6;

    /// <summary>
    /// Indexed by stage minus 2, because the lowest stage a merge can make is 2. With TopMergeStage
    /// at 6 that is five entries: stage 2 at index 0, stage 6 at index 4. Merge clamps before
    /// indexing, so stage 9 plays entry 4 and stage 1 plays entry 0 instead of running out of the
    /// array.
    /// </summary>
    private readonly SoundId[] _merges;

    /// <summary>
    /// The id properties have no setters, so each must be assigned here. One left out would hold
    /// the default id, the value SoundCues hands to SetMusic when it wants no music.
    /// </summary>
    private GameSounds(AudioSystem audio)
    {
        // Glides upward, while Drop below glides downward, so picking up and putting down are told
        // apart by direction. The second tone runs an octave above the first at both ends (1040
        // over 520, 1720 over 860).
        Lift = audio.Add(new SoundRecipe("lift", 0.30f)
            .Tone(0f, 0.09f, 520f, 860f, gain: 1f, decay: 1.2f)
            .Tone(0f, 0.06f, 1040f, 1720f, gain: 0.25f, decay: 1.5f)
            .Noise(0f, 0.02f, 6000f, 3000f, gain: 0.15f, highpassHz: 2000f));
        Drop = audio.Add(new SoundRecipe("drop", 0.34f)
            .Tone(0f, 0.12f, 340f, 190f, Waveform.Triangle, gain: 1f, attack: 0.002f, decay: 1.6f)
            .Tone(0f, 0.05f, 900f, 600f, gain: 0.3f, decay: 2f)
            .Noise(0f, 0.03f, 2500f, 600f, gain: 0.4f, decay: 1.5f));
        // The array length and the loop bounds both come from TopMergeStage, so raising it adds
        // recipes without leaving a gap.
        _merges = new SoundId[TopMergeStage - 1];
        for (var stage = 2; stage <= TopMergeStage; stage++) _merges[stage - 2] = audio.Add(MergeOf(stage));
        // Layered in time: a click at 0, a low thump 12 ms later, then G5 rising to C6 with a
        // faint C7 above it. The last notes end at 0.48 seconds.
        Fit = audio.Add(new SoundRecipe("fit", 0.50f, maxVoices: 1)
            .Noise(0f, 0.018f, 7000f, 3000f, gain: 0.7f, highpassHz: 1500f)
            .Tone(0.012f, 0.14f, 180f, 95f, gain: 1f, decay: 1.4f)
            .Noise(0.012f, 0.06f, 1200f, 300f, gain: 0.5f)
            .Note(0.09f, 0.16f, Hz(G5), Waveform.Triangle, gain: 0.55f, decay: 1.2f)
            .Note(0.16f, 0.32f, Hz(C6), Waveform.Triangle, gain: 0.6f, decay: 1f)
            .Note(0.16f, 0.32f, Hz(C7), gain: 0.12f, decay: 1.4f));
        // Two falling steps, the second starting at 0.11, just as the first ends. The quieter
        // voice stays an octave below throughout (165 under 330, 131 under 262).
        Refused = audio.Add(new SoundRecipe("refused", 0.32f, maxVoices: 1)
            .Tone(0f, 0.11f, 330f, 300f, Waveform.Triangle, decay: 1.3f)
            .Tone(0f, 0.11f, 165f, 150f, gain: 0.5f, decay: 1.3f)
            .Tone(0.11f, 0.16f, 262f, 220f, Waveform.Triangle, decay: 1.2f)
            .Tone(0.11f, 0.16f, 131f, 110f, gain: 0.5f, decay: 1.2f));
        Button = audio.Add(new SoundRecipe("button", 0.30f)
            .Note(0f, 0.05f, 1320f, attack: 0.001f, decay: 2f)
            .Note(0f, 0.03f, 2640f, gain: 0.3f, attack: 0.001f, decay: 2f)
            .Noise(0f, 0.012f, 8000f, 5000f, gain: 0.3f, highpassHz: 3000f));
        // The rising sweep covers the first half second. G4 enters over it at 0.18 and overlaps C5
        // by 20 ms, so there is no hole before the held note, which ends at 0.7.
        Fight = audio.Add(new SoundRecipe("fight", 0.55f, maxVoices: 1)
            .Tone(0f, 0.5f, 90f, 200f, Waveform.Saw, gain: 0.5f, attack: 0.02f, decay: 0.8f)
            .Tone(0f, 0.5f, 45f, 100f, Waveform.Square, gain: 0.35f, attack: 0.02f, decay: 0.8f)
            .Noise(0f, 0.45f, 800f, 4000f, gain: 0.3f, attack: 0.1f)
            .Note(0.18f, 0.14f, Hz(G4), Waveform.Square, gain: 0.45f, decay: 0.9f)
            .Note(0.30f, 0.40f, Hz(C5), Waveform.Square, gain: 0.5f, decay: 0.9f, vibratoRate: 6f, vibratoDepth: 0.006f)
            .Note(0.30f, 0.40f, Hz(C6), Waveform.Triangle, gain: 0.25f));
        // Cued on every turret shot, so the voice limit and the gap keep rapid fire from piling up
        // in the mix.
        Shot = audio.Add(new SoundRecipe("shot", 0.24f, maxVoices: 3, minGap: 0.05f)
            .Tone(0f, 0.08f, 1300f, 380f, Waveform.Square, gain: 0.6f, attack: 0.001f, decay: 1.4f)
            .Noise(0f, 0.025f, 6000f, 2000f, gain: 0.5f, highpassHz: 800f));
        BulletHit = audio.Add(new SoundRecipe("bullet hit", 0.26f, maxVoices: 3, minGap: 0.04f)
            .Noise(0f, 0.06f, 2200f, 500f, decay: 1.5f)
            .Tone(0f, 0.06f, 240f, 130f, gain: 0.7f, decay: 1.3f));
        ZombieDeath = audio.Add(new SoundRecipe("zombie death", 0.36f, maxVoices: 3, minGap: 0.05f)
            .Noise(0f, 0.12f, 1800f, 250f, decay: 1.3f)
            .Tone(0f, 0.28f, 210f, 70f, Waveform.Triangle, gain: 0.8f, attack: 0.01f, vibratoRate: 18f, vibratoDepth: 0.05f)
            .Tone(0.02f, 0.1f, 700f, 300f, gain: 0.3f, decay: 1.5f));
        // The three held notes are not whole multiples of each other (1080 is about 2.6 times
        // 420), which makes them ring like struck metal rather than a chord. The higher ones are
        // quieter and shorter. Wreck uses the same idea.
        CarHit = audio.Add(new SoundRecipe("car hit", 0.42f, maxVoices: 2, minGap: 0.08f)
            .Noise(0f, 0.05f, 5000f, 1500f, gain: 0.6f)
            .Tone(0f, 0.25f, 120f, 70f, decay: 1.2f)
            .Note(0f, 0.3f, 420f, gain: 0.35f, decay: 1.2f)
            .Note(0f, 0.25f, 1080f, gain: 0.25f, decay: 1.6f)
            .Note(0f, 0.2f, 1870f, gain: 0.15f, decay: 2f));
        // Lasts a fixed second from launch, whatever the flight takes. The boom is a separate
        // sound, cued by the landing.
        MeteorFall = audio.Add(new SoundRecipe("meteor fall", 0.18f, maxVoices: 3, minGap: 0.1f)
            .Tone(0f, 1f, 1500f, 520f, gain: 0.8f, attack: 0.15f, decay: 0.4f, vibratoRate: 7f, vibratoDepth: 0.01f)
            .Noise(0f, 1f, 2500f, 900f, gain: 0.35f, attack: 0.3f, decay: 0.5f, highpassHz: 300f));
        MeteorImpact = audio.Add(new SoundRecipe("meteor impact", 0.52f, maxVoices: 3, minGap: 0.06f)
            .Tone(0f, 0.55f, 120f, 38f, attack: 0.002f, decay: 1.1f)
            .Noise(0f, 0.45f, 1600f, 180f, gain: 0.9f, decay: 1.1f)
            .Noise(0f, 0.05f, 6000f, 2500f, gain: 0.4f, highpassHz: 1000f));
        Wreck = audio.Add(new SoundRecipe("wreck", 0.6f, maxVoices: 1)
            .Noise(0f, 0.9f, 3500f, 250f)
            .Tone(0f, 0.7f, 160f, 45f, gain: 0.9f)
            .Note(0.02f, 0.6f, 380f, gain: 0.3f, decay: 1.4f)
            .Note(0.02f, 0.5f, 1130f, gain: 0.2f, decay: 1.8f)
            .Note(0.05f, 0.4f, 2010f, gain: 0.12f, decay: 2f)
            .Noise(0.25f, 0.3f, 2500f, 1200f, gain: 0.3f, decay: 1.3f, highpassHz: 600f));
        // E6, G6 and C7 enter 0.07 seconds apart and overlap into a chord, with C6 below arriving
        // together with the top note.
        FinishLine = audio.Add(new SoundRecipe("finish line", 0.50f, maxVoices: 1)
            .Noise(0f, 0.35f, 1200f, 5000f, gain: 0.4f, attack: 0.08f, decay: 1.2f, highpassHz: 500f)
            .Note(0f, 0.25f, Hz(E6), Waveform.Triangle, gain: 0.6f, decay: 1.3f)
            .Note(0.07f, 0.25f, Hz(G6), Waveform.Triangle, gain: 0.6f, decay: 1.3f)
            .Note(0.14f, 0.45f, Hz(C7), Waveform.Triangle, gain: 0.6f, decay: 1.2f)
            .Note(0.14f, 0.45f, Hz(C6), gain: 0.35f, decay: 1.2f));
        // Kept to a few hundredths of a second because it repeats for every step of every reel
        // column.
        ReelTick = audio.Add(new SoundRecipe("reel tick", 0.20f, maxVoices: 3, minGap: 0.02f)
            .Note(0f, 0.035f, 1900f, attack: 0.001f, decay: 2f)
            .Note(0f, 0.025f, 950f, Waveform.Triangle, gain: 0.5f, attack: 0.001f, decay: 2f)
            .Noise(0f, 0.008f, 9000f, 6000f, gain: 0.3f, highpassHz: 4000f));
        // A5 is 880 Hz, and the second note is the same pitch 12 semitones up, at 1760 Hz.
        ReelStop = audio.Add(new SoundRecipe("reel stop", 0.38f, maxVoices: 3, minGap: 0.02f)
            .Tone(0f, 0.08f, 300f, 160f, gain: 0.7f, decay: 1.6f)
            .Note(0.01f, 0.35f, Hz(A5), Waveform.Triangle, gain: 0.6f, decay: 1.2f)
            .Note(0.01f, 0.35f, Hz(A5, 12), gain: 0.2f, decay: 1.6f));
        Win = audio.Add(WinSting());
        Lose = audio.Add(LoseSting());
        // Both loops set a loop length of whole bars: 9.6 seconds for the merge tune and about
        // 7.27 for the run. SoundCues starts them through SetMusic, not as one-shot cues.
        MergeMusic = audio.Add(MusicLoops.Merge());
        RunMusic = audio.Add(MusicLoops.Run());
    }

    public SoundId Lift { get; }
    public SoundId Drop { get; }
    public SoundId Fit { get; }
    public SoundId Refused { get; }
    public SoundId Button { get; }
    public SoundId Fight { get; }
    public SoundId Shot { get; }
    public SoundId BulletHit { get; }
    public SoundId ZombieDeath { get; }
    public SoundId CarHit { get; }
    public SoundId MeteorFall { get; }
    public SoundId MeteorImpact { get; }
    public SoundId Wreck { get; }
    public SoundId FinishLine { get; }
    public SoundId ReelTick { get; }
    public SoundId ReelStop { get; }
    public SoundId Win { get; }
    public SoundId Lose { get; }
    public SoundId MergeMusic { get; }
    public SoundId RunMusic { get; }

    /// <summary>Adds the game's sounds to <paramref name="audio"/>.</summary>
    public static GameSounds AddTo(AudioSystem audio)
    {
        // Checked before construction so that a null is reported by parameter name and no recipe
        // is built first.
        ArgumentNullException.ThrowIfNull(audio);
        return new GameSounds(audio);
    }

    /// <summary>The sound of a merge that made an item of <paramref name="newStage"/>: the higher the stage, the higher and longer.</summary>
    public SoundId Merge(int newStage) => _merges[Math.Clamp(newStage, 2, TopMergeStage) - 2];

    // A pop, then a bright arpeggio up the major chord; each stage starts a whole tone higher and climbs one note
    // further, and the last note rings a little.
    private static SoundRecipe MergeOf(int stage)
    {
        // Two semitones per stage: stage 2 starts at C5 (72), stage 6 at 80.
        var root = C5 + 2 * (stage - 2);
        // Semitones above the root: root, major third, fifth, octave, and the third again above
        // the octave.
        int[] steps = { 0, 4, 7, 12, 16 };
        // Integer division adds a note on every odd stage: stages 2 to 6 get 3, 4, 4, 5 and 5
        // notes. The cap keeps the index inside steps if TopMergeStage is raised.
        var notes = Math.Min(2 + (stage + 1) / 2, steps.Length);
        var recipe = new SoundRecipe($"merge {stage}", 0.50f, maxVoices: 2)
            .Noise(0f, 0.04f, 3000f, 1200f, gain: 0.5f, highpassHz: 400f)
            .Tone(0f, 0.06f, 300f, 700f, gain: 0.6f, decay: 1.4f);
        for (var i = 0; i < notes; i++)
        {
            // The first note waits 0.03 seconds for the pop. Notes then start 0.055 apart but last
            // longer than that, so they overlap. At stage 6 the fifth starts at 0.25 and ends at
            // 0.65.
            var start = 0.03f + i * 0.055f;
            var last = i == notes - 1;
            var length = last ? 0.4f : 0.22f;
            // The result is ignored because Note adds to the recipe itself; it returns it only for
            // chaining.
            recipe.Note(start, length, Hz(root + steps[i]), Waveform.Triangle, gain: 0.7f, decay: last ? 1f : 1.3f,
                vibratoRate: last ? 6f : 0f, vibratoDepth: last ? 0.004f : 0f);
            // A quieter octave above that ends at 70 percent of the note's length, so the
            // brightness fades before the body.
            recipe.Note(start, length * 0.7f, Hz(root + steps[i] + 12), gain: 0.22f, decay: 1.6f);
        }
        return recipe;
    }

    // Up the major chord and a held high C over a soft chord, with a few sparkles on top.
    private static SoundRecipe WinSting()
    {
        var recipe = new SoundRecipe("win", 0.55f, maxVoices: 1);
        int[] run = { C5, E5, G5 };
        for (var i = 0; i < run.Length; i++)
        {
            // Square for the edge and triangle for the body, on the same pitch. Each note lasts
            // 0.16 but the next begins after 0.11, so the run is joined up.
            recipe.Note(i * 0.11f, 0.16f, Hz(run[i]), Waveform.Square, gain: 0.35f, decay: 1f);
            recipe.Note(i * 0.11f, 0.16f, Hz(run[i]), Waveform.Triangle, gain: 0.5f, decay: 1f);
        }
        // 0.33 is three steps of 0.11, the next beat after the run; change the run's length or
        // spacing and these starts must move too. The held notes end at 1.13 seconds, inside the
        // 1.6 that SoundCues leaves before music returns.
        recipe.Note(0.33f, 0.8f, Hz(C6), Waveform.Square, gain: 0.35f, decay: 0.7f, vibratoRate: 6f, vibratoDepth: 0.008f)
            .Note(0.33f, 0.8f, Hz(C6), Waveform.Triangle, gain: 0.5f, decay: 0.7f)
            .Note(0.33f, 0.8f, Hz(E5), Waveform.Triangle, gain: 0.22f, attack: 0.03f, decay: 0.8f)
            .Note(0.33f, 0.8f, Hz(G5), Waveform.Triangle, gain: 0.22f, attack: 0.03f, decay: 0.8f)
            .Note(0.33f, 0.6f, Hz(C3), gain: 0.6f)
            .Note(0.42f, 0.12f, Hz(E7), gain: 0.15f, decay: 2f)
            .Note(0.50f, 0.12f, Hz(G7), gain: 0.15f, decay: 2f)
            .Note(0.58f, 0.2f, Hz(C7, 12), gain: 0.12f, decay: 2f);
        return recipe;
    }

    // The sad trombone: four notes sliding down by half steps, the last one long and wobbling.
    private static SoundRecipe LoseSting()
    {
        var recipe = new SoundRecipe("lose", 0.50f, maxVoices: 1);
        int[] notes = { G4, Fs4, F4 };
        for (var i = 0; i < notes.Length; i++)
        {
            var hz = Hz(notes[i]);
            // Each note sags by 3 percent, about half a semitone, towards the next. Lasting 0.24
            // in a slot of 0.25 leaves a tiny gap that keeps the notes separate.
            recipe.Tone(i * 0.25f, 0.24f, hz, hz * 0.97f, Waveform.Saw, gain: 0.3f, attack: 0.02f, decay: 0.6f)
                .Tone(i * 0.25f, 0.24f, hz, hz * 0.97f, Waveform.Triangle, gain: 0.6f, attack: 0.02f, decay: 0.6f);
        }
        var end = Hz(E4);
        // Starts at 0.75, right after three slots of 0.25, and ends at 1.55, just short of the 1.6
        // second wait in SoundCues. A longer ending would run into the returning merge tune.
        return recipe
            .Tone(0.75f, 0.8f, end, end * 0.96f, Waveform.Saw, gain: 0.3f, attack: 0.02f, decay: 0.7f, vibratoRate: 5f, vibratoDepth: 0.02f)
            .Tone(0.75f, 0.8f, end, end * 0.96f, Waveform.Triangle, gain: 0.6f, attack: 0.02f, decay: 0.7f, vibratoRate: 5f, vibratoDepth: 0.02f)
            .Tone(0.75f, 0.8f, end / 2, end / 2 * 0.96f, gain: 0.4f, attack: 0.02f, decay: 0.8f);
    }
}
