using System.Numerics;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// Reads the primary pointer once a frame and publishes where it is, how far it moved and whether it is held, with a
/// notice when it goes down (<see cref="Tap"/>) and when it comes up (<see cref="Release"/>). The board's drag and
/// the car's steering both read it. Switching the component off (<see cref="Component.Enabled"/>) stops the reads.
/// </summary>
/// <remarks>
/// Build it before the components that read it, so that they see this frame's pointer in their own frame hook.
/// </remarks>
public class PlayerInput : Component
{
    private Vector2 _previousPosition;

    /// <summary>Pointer position in window pixels at the last read.</summary>
    public Vector2 TouchPosition { get; private set; }

    /// <summary>Pointer movement between the last two reads; zero after a release.</summary>
    public Vector2 TouchDelta { get; private set; }

    /// <summary>True from the frame the pointer goes down until the frame it comes up.</summary>
    public bool IsHolding { get; private set; }

    public event Action? Tap;

    public event Action? Release;

    /// <summary>Reads the pointer position into <see cref="TouchPosition"/> and the movement into <see cref="TouchDelta"/>.</summary>
    public void UpdateTouchPosition()
    {
        var position = World.Pointer.Position;
        TouchDelta = position - _previousPosition;
        TouchPosition = position;
        _previousPosition = position;
    }

    protected override void OnFrame()
    {
        var pointer = World.Pointer;
        if (pointer.PressedThisFrame)
        {
            UpdateTouchPosition();
            IsHolding = true;
            Tap?.Invoke();
        }
        if (IsHolding) UpdateTouchPosition();
        if (pointer.ReleasedThisFrame)
        {
            IsHolding = false;
            TouchDelta = Vector2.Zero;
            Release?.Invoke();
        }
    }
}
