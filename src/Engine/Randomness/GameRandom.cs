namespace Scrapline.Engine.Randomness;

/// <summary>
/// The game's random generator: the gameplay stream (rewards, and whatever else decides what happens) behind the
/// static draws, a <see cref="Presentation"/> stream for what only looks (particles, idle motion), and a
/// <see cref="Colliding"/> stream for the particles that hit things. Seed it to repeat a run exactly (tests, bot runs).
/// </summary>
/// <remarks>
/// The streams never share a draw, so turning the models and effects off, or a window that draws more or fewer
/// frames, never shifts a gameplay draw: with the same seed and the same input the game decides the same things.
/// </remarks>
public static class GameRandom
{
    private static readonly RandomStream Gameplay = new();

    /// <summary>The stream that particles and idle motion draw from; never used for anything that changes play.</summary>
    public static PresentationStream Presentation { get; } = new();

    /// <summary>
    /// The stream of the particles that hit things (bullets): they are drawn like any particle, but where they land
    /// changes play, so effects that only look (splashes, smoke, confetti, and whether models are built at all) must
    /// not shift their draws.
    /// </summary>
    public static PresentationStream Colliding { get; } = new();

    /// <summary>
    /// Restarts the streams: gameplay from <paramref name="seed"/>, presentation and the colliding particles from values
    /// derived from it.
    /// </summary>
    public static void Seed(int seed)
    {
        Gameplay.Reseed(seed);
        Presentation.Reseed(PresentationSeedOf(seed));
        Colliding.Reseed(PresentationSeedOf(PresentationSeedOf(seed)));
    }

    /// <summary>The seed of the presentation stream for a game seeded with <paramref name="seed"/>.</summary>
    public static int PresentationSeedOf(int seed)
    {
        // A 64-bit finaliser: neighbouring game seeds give unrelated presentation seeds, and none gives its own.
        var z = unchecked((ulong)(uint)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return unchecked((int)(z ^ (z >> 31)));
    }

    /// <summary>A uniform float in the closed range [min, max], from the gameplay stream.</summary>
    public static float Range(float min, float max) => Gameplay.Range(min, max);

    /// <summary>A uniform integer in the half-open range [min, max), from the gameplay stream; min when the range is empty.</summary>
    public static int Range(int min, int max) => Gameplay.Range(min, max);

    /// <summary>A uniform float in [0, 1], from the gameplay stream.</summary>
    public static float Value => Gameplay.Value;
}
