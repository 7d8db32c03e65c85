namespace Scrapline.Engine.Animation;

/// <summary>What a <see cref="PartMotion"/> moves on its part.</summary>
public enum MotionChannel
{
    /// <summary>An offset added to the part's rest local position.</summary>
    Position,

    /// <summary>A turn in the part's own frame after its rest local rotation: X pitch, Y yaw, Z roll, in degrees.</summary>
    Rotation,
}
