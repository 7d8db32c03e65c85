using System.Numerics;
using Scrapline.Engine.Cameras;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Decides, for one copy of a mesh, whether the camera may see it and which of the mesh's versions to draw it with.
/// The copy is bounded by the sphere around its mesh's bounding box, carried by the copy's world matrix (its centre
/// moved, its radius grown by the largest axis scale), so a stretched or offset mesh is judged by where it really is.
/// </summary>
internal static class CopySelection
{
    /// <summary>
    /// False when a copy of <paramref name="mesh"/> at <paramref name="world"/> lies wholly outside
    /// <paramref name="volume"/>. Otherwise <paramref name="drawn"/> is the version to draw on a screen
    /// <paramref name="screenHeight"/> pixels high (the copy's bounding sphere measured against each version's switch height, simplest last)
    /// and <paramref name="radius"/> the copy's bounding radius in world units. A <paramref name="simplerDistance"/> above 1
    /// switches every version that many times larger on screen, so farther out from the camera less detail is kept.
    /// </summary>
    public static bool TrySelect(Mesh mesh, in Matrix4x4 world, in ViewVolume volume, float screenHeight, out Mesh drawn, out float radius, float simplerDistance = 1f)
    {
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        drawn = mesh;
        if (!volume.Intersects(centre, radius, out var depth)) return false;
        if (mesh.Simpler == null) return true;
        var pixels = volume.HeightShare(depth, radius) * screenHeight;
        while (drawn.Simpler != null && pixels < drawn.SimplerBelowPixels * simplerDistance) drawn = drawn.Simpler;
        return true;
    }
}
