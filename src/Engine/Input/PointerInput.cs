using System.Numerics;

namespace Scrapline.Engine.Input;

/// <summary>
/// The primary pointer (left mouse button, or the first touch) as of the last input poll.
/// Positions are window pixels with the origin at the top left.
/// </summary>
public sealed class PointerInput
{
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool IsDown { get; private set; }

    /// <summary>The pointer went down during the last poll.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>The pointer went up during the last poll (can be true together with <see cref="PressedThisFrame"/>).</summary>
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>Called by a host once a frame with what happened since the last poll.</summary>
    public void Set(Vector2 position, bool isDown, bool pressed, bool released)
    {
        Position = position;
        IsDown = isDown;
        PressedThisFrame = pressed;
        ReleasedThisFrame = released;
    }
}
