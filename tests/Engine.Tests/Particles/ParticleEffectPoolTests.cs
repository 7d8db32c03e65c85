/*
 * Checks which copy a pool of effects hands out: an idle one if there is one, else the one whose
 * last play lies furthest back. PlayAt moves the chosen copy, starts it and returns it, so the
 * tests compare references to see which was picked and read its particles to see where they were
 * born.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Xunit;

namespace Scrapline.Engine.Tests.Particles;

public class ParticleEffectPoolTests : ProcessStateTest
{
    private readonly HeadlessHost _host;

    public ParticleEffectPoolTests()
    {
        _host = new HeadlessHost(frameTime: 0.05f, seed: 3);
    }

    /// <summary>
    /// With the default life a copy is finished after about a second: emission ends at 0.1 s and
    /// the burst's three particles die at 1 s. A life of 10 s keeps copies busy for a whole test.
    /// </summary>
    private ParticleEffectPool NewPool(int size, float lifetime = 1f) =>
        new(_host.World, "splash", size, holder => holder.AddComponent(new ParticleEffect
        {
            Lifetime = lifetime,
            StartSpeed = 0f,
            Duration = 0.1f,
            Bursts = new[] { new ParticleBurst(0f, 3) },
        }));

    [Fact]
    public void Playing_takes_an_idle_copy_and_puts_its_particles_where_asked()
    {
        var pool = NewPool(2);
        var first = pool.PlayAt(new Vector3(1, 0, 0));
        var second = pool.PlayAt(new Vector3(2, 0, 0));

        Assert.NotSame(first, second);
        // No frame has run yet; the burst at time zero comes out during PlayAt.
        Assert.Equal(3, first.AliveCount);
        Assert.Equal(new Vector3(2, 0, 0), second.Particles[0].Position);

        _host.Run(1.5f);
        // both finished: the first copy is idle again and is taken first
        Assert.Same(first, pool.PlayAt(Vector3.Zero));
    }

    [Fact]
    public void With_every_copy_busy_the_one_played_longest_ago_is_restarted()
    {
        var pool = NewPool(3, lifetime: 10f);
        // These are played within one frame, so the pool has to remember the order of calls; frame
        // time can't tell them apart.
        var played = new[] { pool.PlayAt(Vector3.Zero), pool.PlayAt(Vector3.Zero), pool.PlayAt(Vector3.Zero) };
        _host.Step();

        var reused = pool.PlayAt(new Vector3(5, 0, 0));
        Assert.Same(played[0], reused);
        // restarted cleanly: only the new burst, at the new place
        Assert.Equal(3, reused.AliveCount);
        foreach (var p in reused.Particles)
            if (p.IsAlive) Assert.Equal(new Vector3(5, 0, 0), p.Position);

        // The reused copy now counts as the latest played, so the next in line is the second.
        Assert.Same(played[1], pool.PlayAt(Vector3.Zero));
    }

    [Fact]
    public void A_pool_needs_at_least_one_copy()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => NewPool(0));
        Assert.Contains("splash", error.Message);
    }
}
