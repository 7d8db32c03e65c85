namespace Scrapline.Engine.Particles;

/// <summary>Whether live particles stay where they were born or move along with their effect.</summary>
public enum ParticleSpace
{
    /// <summary>Particles are born at the effect's pose and then fly on their own (smoke behind a moving car).</summary>
    World,

    /// <summary>Particles live in the effect's local space and follow it when it moves.</summary>
    Local,
}
