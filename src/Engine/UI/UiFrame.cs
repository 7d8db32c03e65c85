using System.Numerics;

namespace Scrapline.Engine.UI;

/// <summary>
/// Where a widget's own coordinates land in the layer's reference space: reference = origin + scale × local.
/// The origin is the widget's pivot; opacity is the product of the widget's and its ancestors'.
/// </summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Scale, float Opacity)
{
    public static readonly UiFrame Root = new(Vector2.Zero, Vector2.One, 1f);

    public Vector2 ToReference(Vector2 local) => Origin + Scale * local;

    public UiBounds ToReference(UiBounds local) => UiBounds.FromCorners(ToReference(local.Position), ToReference(local.Max));

    public Vector2 FromReference(Vector2 reference) => new(
        Scale.X == 0 ? 0 : (reference.X - Origin.X) / Scale.X,
        Scale.Y == 0 ? 0 : (reference.Y - Origin.Y) / Scale.Y);
}
