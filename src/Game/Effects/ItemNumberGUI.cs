using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Scene;

/// <summary>
/// Keeps an item's stage label square to the viewer: the label takes the camera's orientation every frame, and again
/// after all per-frame updates so a camera moved late in the frame is still matched.
/// </summary>
public sealed class ItemNumberGUI : Component
{
    [SuppressMessage("Style", "IDE1006", Justification = "The field keeps the name the game's design gives it.")]
    private Camera? mainCamera;

    protected override void OnFirstFrame() => mainCamera = World.MainCamera;

    protected override void OnFrame() => FaceCamera();

    protected override void OnAfterFrame() => FaceCamera();

    private void FaceCamera()
    {
        if (mainCamera == null) return;
        var rotation = mainCamera.Transform.Rotation;
        // Our forward is −Z: looking along the camera's forward gives the label the camera's own orientation.
        Transform.LookAt(Transform.Position + Vector3.Transform(-Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
    }
}
