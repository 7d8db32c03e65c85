using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene;

/// <summary>
/// Keeps the merge camera framing the board, the part cells and the car whatever the window's shape:
/// the pose is worked out again whenever the screen's aspect changes.
/// </summary>
public sealed class MergeCameraFit : Component
{
    private float _aspect = -1;

    protected override void OnCreated() => Fit();

    protected override void OnAfterFrame() => Fit();

    private void Fit()
    {
        var size = World.ScreenSize;
        var aspect = size.X > 0 && size.Y > 0 ? size.X / size.Y : BoardLayout.ReferenceAspect;
        if (MathF.Abs(aspect - _aspect) < 1e-4f) return;
        _aspect = aspect;
        BoardLayout.MergeCameraPose(aspect, out var position, out var rotation);
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
