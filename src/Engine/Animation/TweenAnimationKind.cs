namespace Scrapline.Engine.Animation;

/// <summary>What a <see cref="TweenAnimation"/> does to its object's local pose over one run.</summary>
public enum TweenAnimationKind
{
    /// <summary>Moves the local position by the amount.</summary>
    Move,

    /// <summary>Scales to the amount.</summary>
    Scale,

    /// <summary>Turns by the amount, in degrees about the object's own X, Y and Z.</summary>
    Rotate,

    /// <summary>Shakes the local position around its start by up to the amount, dying out by the end.</summary>
    PunchPosition,

    /// <summary>Swells and shrinks the local scale around its start by up to the amount, dying out by the end.</summary>
    PunchScale,

    /// <summary>Rocks the local rotation around its start by up to the amount (degrees), dying out by the end.</summary>
    PunchRotation,
}
