using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Text that floats at its object's position in the world, always facing the screen, drawn over the 3D view
/// (an item's stage number, for example). It shrinks with distance like the world around it and with its
/// transform's scale, and may sit in a round badge. Labels further away are drawn first.
/// </summary>
public sealed class WorldLabel : Component
{
    private readonly Utf8Text _text = new();
    private DrawRegistry? _registry;

    /// <summary>The text shown.</summary>
    public string Text
    {
        get => _text.Value;
        set => _text.Value = value;
    }

    /// <summary>The text with its cached encoding, for the renderer.</summary>
    public Utf8Text Content => _text;

    /// <summary>Text height in pixels at <see cref="ReferenceDistance"/> from the camera, on a window as high as the world's reference size.</summary>
    public float Size { get; set; } = 40f;

    /// <summary>Distance from the camera at which the text is <see cref="Size"/> pixels high.</summary>
    public float ReferenceDistance { get; set; } = 10f;

    /// <summary>When false the text keeps its size at any distance.</summary>
    public bool ScaleWithDistance { get; set; } = true;

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>The colour of a round badge behind the text, or null for none.</summary>
    public Colour? BadgeColour { get; set; }

    /// <summary>A ring around the badge, or null for none.</summary>
    public Colour? BadgeOutlineColour { get; set; }

    /// <summary>World-space offset from the object's position (e.g. up above an item).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Where the label is anchored in the world.</summary>
    public Vector3 WorldPosition => Transform.Position + Offset;

    /// <summary>
    /// The label's text height in pixels as seen by <paramref name="camera"/>, or 0 when it is behind the camera.
    /// </summary>
    public float PixelSizeFor(Cameras.Camera camera, float distance)
    {
        if (distance <= camera.NearClip) return 0f;
        var size = Size * camera.ScreenSize.Y / camera.World.LayoutSize.Y * MathF.Abs(Transform.LossyScale.Y);
        return ScaleWithDistance ? size * ReferenceDistance / distance : size;
    }

    protected internal override void OnEnabled()
    {
        _registry ??= DrawRegistry.For(World);
        DrawRegistry.Add(_registry.Labels, this);
    }

    protected internal override void OnDisabled() => _registry?.Labels.Remove(this);

    protected internal override void OnDestroyed() => _registry?.Labels.Remove(this);
}
