namespace Scrapline.Engine.Particles;

/// <summary>Where particles are born and which way they start moving, in the effect's local space.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, in any direction.</summary>
    Point,

    /// <summary>Inside a ball of the shape radius, moving outwards from the centre.</summary>
    Sphere,

    /// <summary>The upper half of <see cref="Sphere"/>: outwards and never downwards.</summary>
    Hemisphere,

    /// <summary>On a disc of the shape radius in the XZ plane, moving up (+Y) within the shape angle of the axis.</summary>
    Cone,

    /// <summary>Inside a box of the shape box size, moving up (+Y).</summary>
    Box,

    /// <summary>On a circle of the shape radius in the XZ plane, moving outwards along the ground.</summary>
    Ring,
}
