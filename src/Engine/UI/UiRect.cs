using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.UI;

/// <summary>
/// The place of a screen widget, in the reference pixels of its <see cref="UiLayer"/> (the world's reference size, origin top left,
/// +Y down). Its <see cref="Pivot"/> sits at <see cref="Position"/> from the <see cref="Anchor"/> point of the parent
/// widget's rectangle (or of the whole reference area). The object's transform scale (X and Y) scales the widget and
/// everything under it about the pivot, and <see cref="Opacity"/> fades it with its children.
/// </summary>
public sealed class UiRect : Component
{
    private float _opacity = 1f;

    /// <summary>The point of the parent rectangle the widget hangs from: (0, 0) top left, (1, 1) bottom right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the widget itself that is placed: (0, 0) its top left, (0.5, 0.5) its centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Width and height in reference pixels (with <see cref="Stretch"/>: added to the parent's size).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>When set the widget covers its parent's rectangle, grown by <see cref="Size"/> (negative: inset).</summary>
    public bool Stretch { get; set; }

    /// <summary>0 invisible to 1 opaque; multiplies the colours of the widget and everything under it.</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Extra scale of a held button; 1 otherwise.</summary>
    internal float Squash = 1f;

    /// <summary>The layer this widget belongs to: the nearest <see cref="UiLayer"/> above it (or on its own object).</summary>
    public UiLayer? Layer
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var layer = t.SceneObject.GetComponent<UiLayer>();
                if (layer != null) return layer;
            }
            return null;
        }
    }

    /// <summary>The widget's rectangle in the layer's reference pixels, after scales.</summary>
    public UiBounds ReferenceBounds => TryLocate(out var frame, out var local) ? frame.ToReference(local) : default;

    /// <summary>The widget's rectangle in window pixels.</summary>
    public UiBounds ScreenBounds
    {
        get
        {
            var layer = Layer;
            return layer == null ? default : layer.ReferenceToScreen(ReferenceBounds);
        }
    }

    /// <summary>
    /// The pivot's place in window pixels (top-left origin, like the pointer). Setting it moves the widget there,
    /// e.g. to follow a world point projected by the camera.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var layer = Layer;
            return layer != null && TryLocate(out var frame, out _) ? layer.ReferenceToScreen(frame.Origin) : Vector2.Zero;
        }
        set
        {
            var layer = Layer;
            if (layer == null || !TryLocateParent(out var parentFrame, out var parentLocal)) return;
            var anchorPoint = AnchorPoint(parentLocal);
            Position = parentFrame.FromReference(layer.ScreenToReference(value)) - anchorPoint;
        }
    }

    /// <summary>Whether a window pixel lies inside the widget.</summary>
    public bool ContainsScreenPoint(Vector2 screenPixels) => ScreenBounds.Contains(screenPixels);

    /// <summary>This widget's frame and own rectangle given its parent's.</summary>
    internal UiFrame Place(in UiFrame parent, UiBounds parentLocal, out UiBounds local)
    {
        var size = Stretch ? parentLocal.Size + Size : Size;
        var pivot = Stretch ? new Vector2(0.5f) : Pivot;
        var pivotPoint = (Stretch ? parentLocal.Centre : AnchorPoint(parentLocal)) + Position;
        local = new UiBounds(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var scale = Transform.LocalScale;
        return new UiFrame(parent.ToReference(pivotPoint), parent.Scale * new Vector2(scale.X, scale.Y) * Squash, parent.Opacity * _opacity);
    }

    private Vector2 AnchorPoint(UiBounds parentLocal) => parentLocal.Position + Anchor * parentLocal.Size;

    /// <summary>Walks up to the layer and back down to find this widget's frame.</summary>
    internal bool TryLocate(out UiFrame frame, out UiBounds local)
    {
        if (!TryLocateParent(out var parentFrame, out var parentLocal))
        {
            frame = default;
            local = default;
            return false;
        }
        frame = Place(parentFrame, parentLocal, out local);
        return true;
    }

    private bool TryLocateParent(out UiFrame frame, out UiBounds local)
    {
        frame = UiFrame.Root;
        local = default;
        if (SceneObject.GetComponent<UiLayer>() is { } own)
        {
            local = own.ReferenceArea;
            return true;
        }
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<UiLayer>() is { } layer)
            {
                local = layer.ReferenceArea;
                return true;
            }
            var rect = obj.GetComponent<UiRect>();
            if (rect != null) return rect.TryLocate(out frame, out local);
        }
        return false;
    }
}
