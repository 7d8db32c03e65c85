using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Scene.Models;

/// <summary>The ground around the board: a wide flat field in a theme colour with a few darker patches, just below y = 0.</summary>
public static class GroundModel
{
    /// <summary>Ground colour of the desert theme, the merge stage's default.</summary>
    public static readonly Colour Desert = Colour.Parse("#E8C88E");

    /// <summary>Builds a ground of <paramref name="size"/> units across under <paramref name="parent"/>.</summary>
    public static SceneObject Build(SceneObject parent, Colour colour, float size = 120f)
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector2(size, size), Colour.White, Pose(new Vector3(0, -0.25f, 0)));
        // Patches in a slightly darker shade keep a wide window's sides from looking empty.
        var patch = new Colour(0.965f, 0.955f, 0.94f);
        (float X, float Z, float R)[] patches =
        {
            (-6.5f, 1.5f, 1.6f), (7f, -2f, 2.1f), (-8f, -7f, 2.4f), (6.5f, 5.5f, 1.4f), (-5.5f, 8f, 1.8f), (9f, -9f, 2.6f),
        };
        foreach (var (x, z, r) in patches)
            b.AddDisc(r, patch, Pose(new Vector3(x, -0.24f, z), scale: new Vector3(1.4f, 1f, 1f)), segments: 9);
        var ground = parent.World.CreateObject("ground", parent.Transform);
        ground.AddComponent(new MeshRenderer(b.Build("ground"), new Material(colour)));
        return ground;
    }
}
