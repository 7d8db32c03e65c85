using System.Numerics;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Everything besides the copies themselves that decides a frame's picture of the world: where the camera looks
/// from and how, the size drawn at, the light and sky, and how far out simpler meshes are taken. Two frames with the
/// same key show unchanged copies on the same pixels.
/// </summary>
internal readonly record struct ViewKey(
    Matrix4x4 ViewProjection,
    int Width,
    int Height,
    float SimplerDistance,
    Colour SkyTop,
    Colour SkyHorizon,
    Vector3 LightDirection,
    Colour LightColour,
    Colour SkyAmbient,
    Colour GroundAmbient)
{
    public static ViewKey Of(Cameras.Camera camera, SceneLighting lighting, int width, int height, float simplerDistance) =>
        new(camera.ViewMatrix * camera.ProjectionMatrix, width, height, simplerDistance,
            lighting.SkyTop, lighting.SkyHorizon, lighting.LightDirection, lighting.LightColour, lighting.SkyAmbient, lighting.GroundAmbient);
}
