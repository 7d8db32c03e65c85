/*
 * Checks that `GameRandom` keeps two separate streams, gameplay and presentation, which one call
 * to `Seed` restarts together. Most tests seed, record a run of draws, seed again with the same
 * number and compare the run after disturbing the other stream. Particles and `HeadlessHost` are
 * then tested as users of the generator. The generator is static, so the order of seeding and
 * drawing within a test matters, and `ProcessStateTest` is the base.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Randomness;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Timing;

public sealed class GameRandomTests : ProcessStateTest
{
    /// <summary>
    /// `ToArray` makes the draws happen at once. A lazy sequence would draw when it is compared,
    /// after the generator has been seeded again.
    /// </summary>
    private static int[] Gameplay(int n) => Enumerable.Range(0, n).Select(_ => GameRandom.Range(0, 1_000_000)).ToArray();

    private static int[] Presentation(int n) => Enumerable.Range(0, n).Select(_ => GameRandom.Presentation.Range(0, 1_000_000)).ToArray();

    [Fact]
    public void The_same_seed_repeats_both_streams()
    {
        GameRandom.Seed(42);
        var gameplay = Gameplay(20);
        var presentation = Presentation(20);

        GameRandom.Seed(42);
        // Read in the opposite order from the first time, so the match also shows that neither
        // stream depends on when the other is drawn.
        Assert.Equal(presentation, Presentation(20));
        Assert.Equal(gameplay, Gameplay(20));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void The_presentation_stream_is_not_the_gameplay_stream_under_another_name(int seed)
    {
        GameRandom.Seed(seed);
        var gameplay = Gameplay(8);
        GameRandom.Seed(seed);
        var presentation = Presentation(8);
        // For `int.MaxValue` the sum wraps round to `int.MinValue` under C#'s default unchecked
        // arithmetic, which is still a usable neighbouring seed.
        GameRandom.Seed(seed + 1);
        var nextSeedsGameplay = Gameplay(8);

        Assert.NotEqual(gameplay, presentation);
        // A derivation such as seed + 1 would make the presentation stream replay a neighbouring game seed.
        Assert.NotEqual(nextSeedsGameplay, presentation);
        Assert.NotEqual(seed, GameRandom.PresentationSeedOf(seed));
    }

    public static TheoryData<string, Action> PresentationDraws => new()
    {
        { "integer draws", () => GameRandom.Presentation.Range(0, 10) },
        { "float draws", () => GameRandom.Presentation.Range(-1f, 1f) },
        { "unit draws", () => _ = GameRandom.Presentation.Value },
    };

    [Theory]
    [MemberData(nameof(PresentationDraws))]
    public void Presentation_draws_never_shift_a_gameplay_draw(string what, Action draw)
    {
        GameRandom.Seed(9);
        var undisturbed = Gameplay(30);

        GameRandom.Seed(9);
        var disturbed = new int[30];
        for (var i = 0; i < disturbed.Length; i++)
        {
            // Puts 0, 1, 2 or 3 presentation draws ahead of successive gameplay draws. With an
            // uneven pattern, a shared stream couldn't fall back into step by chance.
            for (var k = 0; k < i % 4; k++) draw();
            disturbed[i] = GameRandom.Range(0, 1_000_000);
        }

        Assert.True(undisturbed.SequenceEqual(disturbed), $"{what} shifted the gameplay stream");
    }

    [Fact]
    public void Integer_ranges_are_half_open_and_float_ranges_closed()
    {
        GameRandom.Seed(7);
        // Both method groups bind to the integer overload through the delegate type, so the two
        // streams go through the same checks.
        foreach (var stream in new Func<int, int, int>[] { GameRandom.Range, GameRandom.Presentation.Range })
        {
            var ints = Enumerable.Range(0, 2000).Select(_ => stream(3, 6)).ToHashSet();
            // 2000 draws from three values make a missing one practically impossible, and the
            // fixed seed makes the result repeat. The upper bound 6 must not turn up, while an
            // empty range such as (4, 4) returns its lower bound.
            Assert.Equal(new HashSet<int> { 3, 4, 5 }, ints);
            Assert.Equal(4, stream(4, 4));
        }

        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(GameRandom.Range(-1f, 1f), -1f, 1f);
            Assert.InRange(GameRandom.Presentation.Range(-1f, 1f), -1f, 1f);
        }
        Assert.Equal(2.5f, GameRandom.Range(2.5f, 2.5f));
    }

    private static Vector3[] Burst(HeadlessHost host)
    {
        var fx = host.World.CreateObject("sparks").AddComponent(new ParticleEffect
        {
            Shape = ParticleShape.Sphere,
            ShapeRadius = 1f,
            StartSpeed = new ParticleRange(1f, 3f),
            StartSize = new ParticleRange(0.1f, 0.3f),
            Lifetime = 5f,
            MaxParticles = 40,
        });
        fx.Emit(40);
        // Folds position, velocity and size into one vector per particle, so a different draw for
        // one of them shows in the comparison. The host isn't stepped, so these are the values at
        // birth.
        return fx.Particles.ToArray().Select(p => p.Position + p.Velocity * p.StartSize).ToArray();
    }

    [Fact]
    public void Particles_draw_from_the_presentation_stream_and_leave_gameplay_draws_alone()
    {
        var host = new HeadlessHost(seed: null);
        GameRandom.Seed(5);
        var undisturbedGameplay = Gameplay(10);

        GameRandom.Seed(5);
        var burst = Burst(host);
        // Forty particles were emitted between seeding and these draws; one draw taken from the
        // gameplay stream would shift the ten numbers.
        Assert.Equal(undisturbedGameplay, Gameplay(10));

        GameRandom.Seed(5);
        _ = Gameplay(50);
        // The reverse direction: fifty gameplay draws ahead of the burst don't change it.
        Assert.Equal(burst, Burst(host));

        GameRandom.Seed(5);
        _ = Presentation(1);
        // One presentation draw ahead does change the burst, which proves that the particles use
        // that stream and not a private generator that would pass the checks above.
        Assert.NotEqual(burst, Burst(host));
    }

    [Fact]
    public void A_headless_host_seeds_the_game_when_it_is_bound_and_not_before()
    {
        GameRandom.Seed(5);
        var seeded = Gameplay(10).Concat(Presentation(10)).ToArray();

        GameRandom.Seed(99);
        var untouched = Gameplay(10).Concat(Presentation(10)).ToArray();
        GameRandom.Seed(99);
        using var host = new HeadlessHost(seed: 5);
        // The host exists with seed 5, but the draws still follow seed 99, so building a host
        // can't disturb a game that is running.
        Assert.Equal(untouched, Gameplay(10).Concat(Presentation(10)));

        host.Bind();
        // Twenty draws have been taken from seed 99 by now; binding restarts both streams from
        // seed 5 all the same.
        Assert.Equal(seeded, Gameplay(10).Concat(Presentation(10)));
    }

    [Fact]
    public void A_headless_host_without_a_seed_leaves_the_generator_as_it_is_when_bound()
    {
        GameRandom.Seed(99);
        var untouched = Gameplay(10);
        GameRandom.Seed(99);
        using var host = new HeadlessHost(seed: null);
        host.Bind();
        Assert.Equal(untouched, Gameplay(10));
    }
}
