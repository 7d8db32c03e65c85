using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Scene.Models.ZombieModels;

namespace Scrapline.Scene.Models;

/// <summary>A built zombie body: its model object (the visible body) and the controller that moves it.</summary>
public readonly record struct ZombieLook(SceneObject Model, AnimationController Animator);

/// <summary>
/// Dresses a zombie: a body of its kind under a child "Model", standing on y = 0 and facing −Z, made of named parts
/// (Body, Hips, Torso, Head, LeftArm, RightArm, LeftLeg, RightLeg) that the kind's shared animation graph moves.
/// </summary>
public static class ZombieLooks
{
    public const string ModelName = "Model";
    public const string BodyName = "Body";
    public const string HipsName = "Hips";
    public const string TorsoName = "Torso";
    public const string HeadName = "Head";
    public const string LeftArmName = "LeftArm";
    public const string RightArmName = "RightArm";
    public const string LeftLegName = "LeftLeg";
    public const string RightLegName = "RightLeg";

    public const string MoveName = "Move";
    public const string HitName = "Hit";
    public const string FallName = "Fall";

    /// <summary>Bool: walking while true, standing (idle sway) while false.</summary>
    public static readonly int Move = AnimationController.ToId(MoveName);

    /// <summary>Trigger: one flinch.</summary>
    public static readonly int Hit = AnimationController.ToId(HitName);

    /// <summary>Trigger: falls backwards onto the ground and sinks out of sight; a new one falls again from the start.</summary>
    public static readonly int Fall = AnimationController.ToId(FallName);

    /// <summary>
    /// Builds the body of <paramref name="type"/> under <paramref name="zombie"/> and puts its
    /// <see cref="AnimationController"/> on the model object. An unknown type is a programmer's error.
    /// </summary>
    public static ZombieLook Build(SceneObject zombie, ZombieType type)
    {
        ArgumentNullException.ThrowIfNull(zombie);
        var z = ZombieBody.Of(type);
        var world = zombie.World;
        var model = world.CreateObject(ModelName, zombie.Transform);
        var body = world.CreateObject(BodyName, model.Transform);
        var hips = world.CreateObject(HipsName, body.Transform);
        hips.Transform.LocalPosition = new Vector3(0, z.LegLength, 0);

        var torso = Part(hips, TorsoName, type, ZombiePart.Torso, Vector3.Zero);
        torso.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -z.Hunch * MathF.PI / 180f);
        var neck = z.TorsoHeight - (type == ZombieType.Meaty6 ? 0.06f : 0f);
        Part(torso, HeadName, type, ZombiePart.Head, new Vector3(0, neck, 0));
        var shoulder = z.TorsoHeight - z.ShoulderDrop;
        Part(torso, LeftArmName, type, ZombiePart.LeftArm, new Vector3(-z.ShoulderWidth, shoulder, 0));
        Part(torso, RightArmName, type, ZombiePart.RightArm, new Vector3(z.ShoulderWidth, shoulder, 0));
        Part(hips, LeftLegName, type, ZombiePart.LeftLeg, new Vector3(-z.HipWidth, 0, 0));
        Part(hips, RightLegName, type, ZombiePart.RightLeg, new Vector3(z.HipWidth, 0, 0));

        var animator = model.AddComponent(new AnimationController { Graph = ZombieMotions.GraphOf(type) });
        return new ZombieLook(model, animator);
    }

    /// <summary>The kind's clothes colour: what tells it apart from afar, and the colour of its death burst.</summary>
    public static Colour ClothesOf(ZombieType type) => ZombieBody.Of(type).Clothes;

    private static SceneObject Part(SceneObject parent, string name, ZombieType type, ZombiePart part, Vector3 at)
    {
        var o = parent.World.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer(ZombieMeshes.Get(type, part), new Material()));
        return o;
    }
}
