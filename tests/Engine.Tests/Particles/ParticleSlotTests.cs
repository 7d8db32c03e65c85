using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Physics;
using Xunit;

namespace Scrapline.Engine.Tests.Particles;

/// <summary>
/// Which pool slot a new particle takes: the lowest free one, or in a full pool the oldest particle's. Checked against
/// the pool as it stands before each spawn, while particles die of age, against walls and by clearing, in any order.
/// </summary>
public class ParticleSlotTests : ProcessStateTest
{
    private const int WallLayer = 4;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_spawn_takes_the_lowest_free_slot_or_recycles_the_oldest_particle(int seed)
    {
        var host = new HeadlessHost(frameTime: 0.05f, seed: seed);
        var random = new Random(seed);
        // Walls on both sides, near enough that many particles die against them before their lifetime ends.
        foreach (var x in new[] { -1.5f, 2f })
        {
            var wall = host.World.CreateObject("wall");
            wall.Layer = WallLayer;
            wall.Transform.LocalPosition = new Vector3(x, 0, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 6, 6);
        }
        var fx = host.World.CreateObject("fx").AddComponent(new ParticleEffect
        {
            MaxParticles = 24,
            Shape = ParticleShape.Sphere,
            StartSpeed = new ParticleRange(0.5f, 12f),
            Lifetime = new ParticleRange(0.05f, 1.5f),
            CollisionMask = PhysicsWorld.MaskOf(WallLayer),
        });

        var recycled = 0;
        var afterDeaths = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            if (random.Next(60) == 0) fx.Stop(clear: true);
            for (var n = random.Next(4); n > 0; n--)
            {
                var before = fx.Particles.ToArray();
                fx.Emit(1);
                var expected = Array.FindIndex(before, p => !p.IsAlive);
                if (expected < 0)
                {
                    recycled++;
                    var oldest = 0;
                    for (var i = 1; i < before.Length; i++)
                        if (before[i].NormalizedAge > before[oldest].NormalizedAge) oldest = i;
                    // A pool of particles that have not moved yet takes no new one.
                    expected = before[oldest].NormalizedAge > 0f ? oldest : -1;
                }
                else if (Array.FindIndex(before, expected + 1, p => p.IsAlive) >= 0) afterDeaths++;
                var taken = TakenSlot(before, fx.Particles);
                Assert.True(expected == taken, $"frame {frame}: the spawn took slot {taken}, not {expected}");
            }
            host.Step();
        }
        // The run went through the cases that matter: full pools, and free slots below live particles.
        Assert.True(recycled > 0, "the pool was never full");
        Assert.True(afterDeaths > 20, $"only {afterDeaths} spawns into a gap below live particles");
    }

    /// <summary>The one slot whose particle is new: alive now and either free before or born again (age 0).</summary>
    private static int TakenSlot(Particle[] before, ReadOnlySpan<Particle> after)
    {
        var taken = -1;
        for (var i = 0; i < after.Length; i++)
        {
            if (!after[i].IsAlive || after[i].Age != 0f) continue;
            if (before[i].IsAlive && before[i].Age == 0f && before[i].Lifetime == after[i].Lifetime) continue;
            Assert.True(taken < 0, $"slots {taken} and {i} both changed");
            taken = i;
        }
        return taken;
    }
}
