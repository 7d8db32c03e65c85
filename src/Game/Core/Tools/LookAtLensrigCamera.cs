using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Core.Tools;

/// <summary>
/// Meant to turn the board's cells toward a virtual camera; the turn itself is deliberately a no-op, so the cells keep
/// the pose the scene gives them. It still checks that its camera is set.
/// </summary>
public sealed class LookAtLensrigCamera : Component
{
    internal Transform? _cameraTransform;
    internal List<Transform> _cellTransforms = new();

    protected override void OnFirstFrame()
    {
        if (_cameraTransform == null)
        {
            Log.Error("Virtual Camera not assigned to RotateObjectTowardsLensrigCamera script!");
            return;
        }
        foreach (var cell in _cellTransforms) Rotate(cell);
    }

    /// <summary>Leaves <paramref name="cell"/> as it is.</summary>
    public void Rotate(Transform cell)
    {
    }
}
