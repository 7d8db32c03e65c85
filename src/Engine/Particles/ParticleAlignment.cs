namespace Scrapline.Engine.Particles;

/// <summary>How a particle's mesh is turned each frame.</summary>
public enum ParticleAlignment
{
    /// <summary>Faces the camera (the mesh's +Z towards the viewer), spinning about the view axis.</summary>
    Billboard,

    /// <summary>The mesh's forward (−Z) along the particle's velocity: tracers, sparks.</summary>
    Velocity,

    /// <summary>Tumbles about a random axis: debris, confetti.</summary>
    Free,

    /// <summary>Keeps the effect's turn, spinning about its +Y: rings and shock waves on the ground.</summary>
    Flat,
}
