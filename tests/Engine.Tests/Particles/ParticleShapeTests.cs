/*
 * Checks where the emission shapes place new particles and which way they send them. The theory
 * runs once per shape: it fills a pool of 300 in a seeded headless host, hands each particle's
 * position and velocity to Fits, then counts distinct directions over the whole pool. The host is
 * not stepped, so positions are still those at birth.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Particles;
using Xunit;

namespace Scrapline.Engine.Tests.Particles;

public class ParticleShapeTests : ProcessStateTest
{
    private const float Radius = 0.5f;
    private const float ConeAngle = 30f;
    private static readonly Vector3 BoxSize = new(2f, 0.5f, 1f);

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Ring)]
    public void Every_particle_is_born_inside_its_shape_and_moves_the_way_the_shape_sends_it(ParticleShape shape)
    {
        var host = new HeadlessHost(seed: 11);
        var fx = host.World.CreateObject("fx").AddComponent(new ParticleEffect
        {
            Shape = shape,
            ShapeRadius = Radius,
            ShapeAngle = ConeAngle,
            ShapeBoxSize = BoxSize,
            StartSpeed = 1f,
            Lifetime = 10f,
            MaxParticles = 300,
        });
        // Equals MaxParticles, so the burst fills the pool without having to recycle a particle.
        fx.Emit(300);

        var spread = new List<Vector3>();
        foreach (var p in fx.Particles)
        {
            Assert.Equal(1f, p.Velocity.Length(), 3);
            Assert.True(Fits(shape, p.Position, p.Velocity), $"{shape}: born at {p.Position} moving {p.Velocity}");
            spread.Add(p.Velocity);
        }
        // a shape that always sent particles the same way would look like a single streak
        var distinct = spread.Select(v => (MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2))).Distinct().Count();
        // Box particles share the direction +Y, so exactly one rounded value may remain; the other
        // shapes must give more than 100 out of 300.
        Assert.True(shape == ParticleShape.Box ? distinct == 1 : distinct > 100, $"{shape}: {distinct} distinct directions");
    }

    private static bool Fits(ParticleShape shape, Vector3 position, Vector3 velocity)
    {
        const float eps = 1e-4f;
        var dir = Vector3.Normalize(velocity);
        var flat = new Vector2(position.X, position.Z);
        switch (shape)
        {
            case ParticleShape.Point:
                return position == Vector3.Zero;
            case ParticleShape.Sphere:
                // A position at the centre has no direction to normalize, so its length is tested
                // first; elsewhere a dot product above 0.999 keeps the velocity within about 2.6
                // degrees of straight outward.
                return position.Length() <= Radius + eps && (position.Length() < eps || Vector3.Dot(Vector3.Normalize(position), dir) > 0.999f);
            case ParticleShape.Hemisphere:
                return position.Length() <= Radius + eps && position.Y >= -eps && dir.Y >= -eps;
            case ParticleShape.Cone:
                // Angle from +Y in degrees. The clamp matters because rounding can leave dir.Y
                // just above 1, where Acos returns NaN. A dir.Y of 0.9 gives about 25.8, inside
                // the 30 degree limit.
                var angle = MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)) * 180f / MathF.PI;
                return MathF.Abs(position.Y) < eps && flat.Length() <= Radius + eps && angle <= ConeAngle + 0.01f;
            case ParticleShape.Box:
                var half = BoxSize / 2;
                return MathF.Abs(position.X) <= half.X + eps && MathF.Abs(position.Y) <= half.Y + eps && MathF.Abs(position.Z) <= half.Z + eps
                       && Vector3.Distance(dir, Vector3.UnitY) < eps;
            case ParticleShape.Ring:
                return MathF.Abs(flat.Length() - Radius) < eps && MathF.Abs(position.Y) < eps && MathF.Abs(dir.Y) < eps
                       && Vector2.Dot(Vector2.Normalize(flat), new Vector2(dir.X, dir.Z)) > 0.999f;
            default:
                return false;
        }
    }
}
