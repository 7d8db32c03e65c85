/*
 * Measures how evenly the SpherePoints tables cover the ball and the circle. PointOf turns a Ball
 * entry into a position and Octant sorts vectors by sign; the tests count entries per half, shell
 * or octant and allow a margin around the even share. The last test makes the same counts on 4000
 * particles emitted by a sphere effect, which covers placement at birth as well.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Xunit;

namespace Scrapline.Engine.Tests.Particles;

/// <summary>
/// The tables births pick from: inside the unit ball, evenly in volume and in direction, and depth unrelated to
/// direction; and the same seen through an effect's sphere and ring births.
/// </summary>
public class SpherePointsTests : ProcessStateTest
{
    /// <summary>
    /// An entry holds a unit direction in X, Y, Z and a depth from 0 to 1 in W, so their product is
    /// the point itself.
    /// </summary>
    private static Vector3 PointOf(Vector4 p) => new Vector3(p.X, p.Y, p.Z) * p.W;

    /// <summary>
    /// One bit per negative axis gives 0 to 7: (-1, 2, -3) sets bits 1 and 4 and lands in octant 5.
    /// </summary>
    private static int Octant(Vector3 v) => (v.X < 0 ? 1 : 0) | (v.Y < 0 ? 2 : 0) | (v.Z < 0 ? 4 : 0);

    [Fact]
    public void Ball_points_are_unit_directions_at_depths_inside_the_ball()
    {
        Assert.Equal(1 << (16 - SpherePoints.BallShift), SpherePoints.Ball.Length);
        foreach (var p in SpherePoints.Ball)
        {
            Assert.Equal(1f, new Vector3(p.X, p.Y, p.Z).Length(), 4);
            Assert.InRange(p.W, 0f, 1f);
        }
        Assert.Equal(SpherePoints.Ball.Length, SpherePoints.Ball.Distinct().Count());
    }

    /// <summary>
    /// Volume grows with the cube of the radius, so the boundary between equal volumes lies at the
    /// cube root of 0.5, about 0.794, not at 0.5.
    /// </summary>
    public static TheoryData<string, Func<Vector3, bool>> Halves => new()
    {
        { "the inner half of the volume", v => v.Length() <= MathF.Cbrt(0.5f) },
        { "the outer half of the volume", v => v.Length() > MathF.Cbrt(0.5f) },
        { "the top half", v => v.Z > 0 },
        { "the near side", v => v.X > 0 },
    };

    [Theory]
    [MemberData(nameof(Halves))]
    public void Every_half_of_the_ball_holds_half_the_points_spread_over_all_eight_octants(string half, Func<Vector3, bool> inside)
    {
        var points = SpherePoints.Ball.Select(PointOf).Where(inside).ToArray();
        var total = SpherePoints.Ball.Length;
        Assert.True(Math.Abs(points.Length - total / 2) <= total / 50, $"{half}: {points.Length} of {total} points");
        // Depth dealt out with the spiral's order would put the deep points at one pole: every half must still
        // reach evenly into the octants it touches.
        var octants = new int[8];
        foreach (var p in points) octants[Octant(p)]++;
        var touched = octants.Where(c => c > 0).ToArray();
        // The average runs over touched octants because a half cut by a plane reaches four of
        // them, while a half cut by radius reaches eight.
        var even = points.Length / (double)touched.Length;
        Assert.All(touched, c => Assert.InRange(c, even * 0.85, even * 1.15));
    }

    [Fact]
    public void Ball_points_fill_equal_volume_shells_equally()
    {
        var shells = new int[8];
        // Cubing the depth turns it into a share of the volume: 0.5 gives 0.125 and falls in shell
        // 1. A depth of exactly 1 would give index 8, so Min puts it in the last shell.
        foreach (var p in SpherePoints.Ball) shells[Math.Min(7, (int)(p.W * p.W * p.W * 8))]++;
        var even = SpherePoints.Ball.Length / 8;
        Assert.All(shells, c => Assert.InRange(c, even - 2, even + 2));

        // And depth has nothing to do with direction: each octant holds its fair share of every depth.
        for (var octant = 0; octant < 8; octant++)
        {
            var volumeShares = SpherePoints.Ball.Where(p => Octant(PointOf(p)) == octant).Select(p => p.W * p.W * p.W).ToArray();
            Assert.InRange(volumeShares.Average(), 0.45, 0.55);
        }
    }

    [Fact]
    public void Circle_points_go_evenly_round_the_full_turn()
    {
        Assert.Equal(1 << (16 - SpherePoints.CircleShift), SpherePoints.Circle.Length);
        var step = MathF.Tau / SpherePoints.Circle.Length;
        for (var i = 0; i < SpherePoints.Circle.Length; i++)
        {
            var p = SpherePoints.Circle[i];
            Assert.Equal(1f, p.Length(), 4);
            // The modulo pairs the last point with the first, so the gap that closes the turn is
            // measured too.
            var next = SpherePoints.Circle[(i + 1) % SpherePoints.Circle.Length];
            Assert.Equal(step, MathF.Acos(Math.Clamp(Vector2.Dot(p, next), -1f, 1f)), 3);
        }
    }

    [Fact]
    public void Sphere_births_fill_the_ball_evenly_in_volume_and_direction()
    {
        var host = new HeadlessHost(seed: 21);
        const int count = 4000;
        const float radius = 2f;
        var fx = host.World.CreateObject("fx").AddComponent(new ParticleEffect
        {
            Shape = ParticleShape.Sphere,
            ShapeRadius = radius,
            Lifetime = 10f,
            MaxParticles = count,
        });
        fx.Emit(count);

        var shells = new int[4];
        var octants = new int[8];
        foreach (var p in fx.Particles)
        {
            var depth = p.Position.Length() / radius;
            Assert.InRange(depth, 0f, 1.0001f);
            shells[Math.Min(3, (int)(depth * depth * depth * 4))]++;
            octants[Octant(p.Velocity)]++;
        }
        // With 4000 births a shell expects 1000 and passes from 900 to 1100; an octant expects 500
        // and passes from 425 to 575.
        Assert.All(shells, c => Assert.InRange(c, count / 4 * 0.9, count / 4 * 1.1));
        Assert.All(octants, c => Assert.InRange(c, count / 8 * 0.85, count / 8 * 1.15));
    }
}
