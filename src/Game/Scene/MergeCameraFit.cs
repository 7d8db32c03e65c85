using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene;

/// <summary>
/// Keeps the merge stage's virtual camera framing the board, the part cells and the car whatever the window's shape:
/// its object's pose is worked out again whenever the screen's aspect changes. Added before the virtual camera, so
/// the first pose is in place when that camera goes live.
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
