using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Scene.Runner;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Scene.Models;

/// <summary>What <see cref="ZombieLooks.Build"/> made: the visible body and the controller that animates it.</summary>
public readonly record struct ZombieLook(SceneObject Model, AnimationController Animator);

/// <summary>
/// The plain zombie looks: a capsule body and a head in one colour per kind, sized like its collider, rocking as
/// it walks and jerking back when hit. A stand-in until the kinds get their own models.
/// </summary>
public static class ZombieLooks
{
    private const string BodyName = "body";

    private static readonly Colour[] Skin =
    {
        Colour.Parse("#7CCB4F"), Colour.Parse("#A4C639"), Colour.Parse("#D9822B"),
        Colour.Parse("#3C5BA9"), Colour.Parse("#F08A24"), Colour.Parse("#B23A48"),
    };

    private static readonly Mesh?[] Meshes = new Mesh?[6];
    private static AnimationGraph? _graph;

    /// <summary>Builds the model of <paramref name="type"/> under <paramref name="zombie"/>, facing −Z, feet on y = 0.</summary>
    public static ZombieLook Build(SceneObject zombie, ZombieType type)
    {
        var world = zombie.World;
        var model = world.CreateObject("model", zombie.Transform);
        var body = world.CreateObject(BodyName, model.Transform);
        body.AddComponent(new MeshRenderer(Meshes[(int)type] ??= BuildMesh(type), new Material()));
        var animator = model.AddComponent(new AnimationController { Graph = _graph ??= ZombieAnimation.ForBody(BodyName, 8f) });
        return new ZombieLook(model, animator);
    }

    private static Mesh BuildMesh(ZombieType type)
    {
        var index = (int)type;
        var width = 0.3f + 0.04f * index;
        var height = 1.5f + 0.08f * index;
        var b = new MeshBuilder();
        b.AddCapsule(width, height - 0.35f, Skin[index], Pose(new Vector3(0, (height - 0.35f) / 2, 0)));
        b.AddSphere(0.2f, Skin[index], Pose(new Vector3(0, height - 0.1f, -0.05f)));
        // Arms held out ahead, the way zombies walk.
        foreach (var x in new[] { -width, width })
            b.AddBox(new Vector3(0.1f, 0.1f, 0.5f), Skin[index], Pose(new Vector3(x, height - 0.55f, -0.3f)));
        return b.Build($"zombie {type}");
    }
}
