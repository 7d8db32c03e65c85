namespace Scrapline.Sound;

/// <summary>Notes by their number on the keyboard (60 is middle C, 69 the A of 440 Hz) and the chords the tunes use.</summary>
public static class Pitch
{
    public const int C3 = 48, E3 = 52, F3 = 53, G3 = 55, A3 = 57, B3 = 59;
    public const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, Fs4 = 66, G4 = 67, A4 = 69, B4 = 71;
    public const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83;
    public const int C6 = 84, E6 = 88, G6 = 91, C7 = 96, E7 = 100, G7 = 103;

    /// <summary>The frequency of note <paramref name="note"/> in equal temperament.</summary>
    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>The frequency <paramref name="semitones"/> above (or below) <paramref name="note"/>.</summary>
    public static float Hz(int note, int semitones) => Hz(note + semitones);
}
