using System.Numerics;
using Scrapline.Engine.Rendering;

namespace Scrapline.Engine.Particles;

/// <summary>One particle of an effect's pool. Positions and velocities are in the effect's simulation space.</summary>
public struct Particle
{
    /// <summary>Where the particle is.</summary>
    public Vector3 Position;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Seconds it lives; 0 for a free slot.</summary>
    public float Lifetime;

    /// <summary>Size at birth, before the size-over-life curve.</summary>
    public float StartSize;

    /// <summary>Colour at birth, before the colour-over-life gradient.</summary>
    public Colour StartColor;

    /// <summary>Spin angle in radians (about the view axis for billboards, about <see cref="SpinAxis"/> otherwise).</summary>
    public float Angle;

    /// <summary>Radians per second.</summary>
    public float AngularVelocity;

    /// <summary>The axis a tumbling particle spins about.</summary>
    public Vector3 SpinAxis;

    /// <summary>Whether the slot holds a live particle.</summary>
    public readonly bool IsAlive => Age < Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Math.Min(Age / Lifetime, 1f);
}
