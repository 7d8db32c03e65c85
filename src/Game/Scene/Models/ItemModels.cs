using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Scene.Content;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Scene.Models;

/// <summary>
/// The looks of the board's items: one mesh per type and stage (type by shape and hue, stage by size and tier
/// colour), built once and shared, turned to show its best side to the merge camera.
/// </summary>
public static class ItemModels
{
    /// <summary>Name of the child object that carries an item's mesh.</summary>
    public const string ModelName = "model";

    /// <summary>Height of the stage badge over the model's top.</summary>
    public const float LabelGap = 0.32f;

    /// <summary>How far the stage badge sits towards the camera (+Z) from the item's centre.</summary>
    public const float LabelLean = 0f;

    private static readonly Mesh?[,] Meshes = new Mesh?[5, 6];

    /// <summary>
    /// The item template's model builder: adds the mesh of <paramref name="config"/>'s type and stage under the item's
    /// root <paramref name="parent"/>, scaled for the stage, fills the item's level-up effect object when it has one,
    /// paints its stage badge in the tier colour and keeps the label just over the model, turned to the camera. Stage-5 items also get the glow they show once merged past stage 5.
    /// </summary>
    public static void Build(SceneObject parent, ItemConfig config)
    {
        var stage = config.ConfigStage;
        var model = parent.World.CreateObject(ModelName, parent.Transform);
        model.Transform.LocalScale = new Vector3(ModelPalette.StageScale(stage));
        model.Transform.LocalRotation = ModelTurn(config.ItemType);
        var renderer = model.AddComponent(new MeshRenderer(GetMesh(config.ItemType, stage), new Material()));
        if (stage >= 5) model.AddComponent(new StageGlow(renderer));

        var item = parent.GetComponent<Item>();
        if (item?.LevelUpParticleSystem is { } effectObject) ItemEffects.AddLevelUp(effectObject, stage);
        if (item?.StageText is { } text) text.BadgeColour = ModelPalette.Tier(stage);
        if (FindChild(parent, ItemTemplateFactory.StageLabelName) is { } label)
        {
            // Just over the model's top and a little towards the camera: any higher and, seen from 55° above, the
            // badge would float over the item in the row behind.
            var top = renderer.Mesh!.BoundsMax.Y * model.Transform.LocalScale.Y;
            label.Transform.LocalPosition = new Vector3(0, top + LabelGap, LabelLean);
            if (label.GetComponent<ItemNumberGUI>() == null) label.AddComponent(new ItemNumberGUI());
        }
    }

    private static SceneObject? FindChild(SceneObject parent, string name)
    {
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).SceneObject;
            if (child.Name == name) return child;
        }
        return null;
    }

    /// <summary>The shared mesh of an item of <paramref name="type"/> at <paramref name="stage"/> (1–5), unscaled and unturned.</summary>
    public static Mesh GetMesh(ItemType type, int stage)
    {
        if (PartSlots.Of(type) == null)
            throw new ArgumentOutOfRangeException(nameof(type), type, $"Items are {PartSlots.TypeNames}.");
        var s = Math.Clamp(stage, 1, 5);
        return Meshes[(int)type, s] ??= CreateMesh(type, s);
    }

    /// <summary>
    /// A picture of the model an item of <paramref name="type"/> at <paramref name="stage"/> shows on the board: the same
    /// mesh, scale and turn as <see cref="Build"/> gives it, so the picture always matches the model.
    /// </summary>
    public static Picture Picture(ItemType type, int stage)
    {
        var s = Math.Clamp(stage, 1, 5);
        var pose = Matrix4x4.CreateScale(ModelPalette.StageScale(s)) * Matrix4x4.CreateFromQuaternion(ModelTurn(type));
        return new Picture($"{type} {s}").AddPart(GetMesh(type, s), pose, new Material().Colour);
    }

    private static Quaternion ModelTurn(ItemType type) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, ShowingTurn(type));

    /// <summary>How far an item of <paramref name="type"/> is turned about +Y (radians) to face the merge camera well.</summary>
    public static float ShowingTurn(ItemType type) => PartLooks.Of(type)?.ItemTurn ?? 0f;

    private static Mesh CreateMesh(ItemType type, int stage)
    {
        var b = new MeshBuilder();
        PartLooks.Of(type)!.AddItemModel(b, stage, Matrix4x4.Identity);
        return b.Build($"{type} {stage}");
    }
}
