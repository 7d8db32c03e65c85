using System.Globalization;
using System.Numerics;
using Core;
using Core.CameraLogic;
using Core.Gameplay;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Scene.Content;

namespace Scrapline.Scene.Levels;

/// <summary>
/// Builds a level layout's template: the root carries the <see cref="LevelEnvironment"/> (walkable ground, light and
/// sky) and the <see cref="LevelScenery"/> (the room its props take, drawn or not), then the ground's collider, the
/// finish line with its confetti, the camera-finish point, and with models the
/// ground, the road and the roadside props. Meshes are built at the first instantiation and shared by later ones.
/// </summary>
public sealed class LevelTemplateFactory
{
    /// <summary>Names of the layout's children, for tests and tools.</summary>
    public const string FinishName = "Finish Line";
    public const string CameraFinishName = "Camera Finish";
    public const string GroundColliderName = "Ground Collider";

    /// <summary>Size of the finish trigger: across the road and its shoulders, tall enough for any car, one unit deep.</summary>
    public static readonly Vector3 FinishTriggerSize = new(RunnerLayout.RoadHalfWidth * 2 + 2f, 3f, 1f);

    /// <summary>Trigger volumes start a little above the ground so they do not touch its collider.</summary>
    private const float TriggerFloor = 0.05f;

    private readonly bool _withModels;

    /// <param name="withModels">False builds only what plays (colliders, triggers, environment): a headless run.</param>
    public LevelTemplateFactory(bool withModels) => _withModels = withModels;

    /// <summary>Templates for every layout of content/levels.json, appended to <paramref name="templates"/>'s level list in file order.</summary>
    public static void LoadInto(Templates templates, bool withModels)
    {
        ArgumentNullException.ThrowIfNull(templates);
        var factory = new LevelTemplateFactory(withModels);
        var layouts = LevelContent.Load();
        for (var i = 0; i < layouts.Count; i++) templates.LevelTemplates.Add(factory.Create(layouts[i], i));
    }

    /// <summary>The template of one layout, named "Level 1 Desert" after its place in the list.</summary>
    public ObjectTemplate Create(LevelLayout layout, int index)
    {
        ArgumentNullException.ThrowIfNull(layout);
        PropLayout? props = null;
        LevelModels? models = null;
        var name = $"Level {(index + 1).ToString(CultureInfo.InvariantCulture)} {layout.Name}";
        return new ObjectTemplate(name, root =>
        {
            props ??= new PropLayout(layout, index, _withModels);
            Build(root, layout, props);
            if (_withModels) (models ??= new LevelModels(layout, index, props)).AddTo(root);
        }, layout);
    }

    private static void Build(SceneObject root, LevelLayout layout, PropLayout props)
    {
        var world = root.World;
        root.AddComponent(new LevelEnvironment(layout));
        root.AddComponent(new LevelScenery(layout, props.Boxes));

        // The ground the meteors and rays land on: the walkable area and well beyond, top at y = 0.
        var ground = world.CreateObject(GroundColliderName, root.Transform);
        ground.Layer = Layers.Ground;
        var area = layout.WalkableArea;
        var centre = new Vector3((area.MinX + area.MaxX) / 2, -0.25f, (area.MinZ + area.MaxZ) / 2);
        ground.Transform.LocalPosition = centre;
        ground.AddComponent(new BoxCollider { Size = new Vector3(area.MaxX - area.MinX + 20f, 0.5f, area.MaxZ - area.MinZ + 20f) });

        var finish = TriggerAcrossRoad(root, FinishName, layout.Finish);
        var trigger = new FinishTrigger
        {
            _confitty1 = Confetti(finish, "Confetti Left", new Vector3(-LevelModels.ArchHalfWidth, LevelModels.ArchHeight, 0)),
            _confitty2 = Confetti(finish, "Confetti Middle", new Vector3(0, LevelModels.ArchHeight + 0.6f, 0)),
            _confitty3 = Confetti(finish, "Confetti Right", new Vector3(LevelModels.ArchHalfWidth, LevelModels.ArchHeight, 0)),
        };
        finish.AddComponent(trigger);

        TriggerAcrossRoad(root, CameraFinishName, layout.CameraFinish).AddComponent(new CameraFinishTrigger());
    }

    /// <summary>An object on the triggers' layer at <paramref name="distance"/> along the track, with a trigger box across the road.</summary>
    private static SceneObject TriggerAcrossRoad(SceneObject root, string name, float distance)
    {
        var obj = root.World.CreateObject(name, root.Transform);
        obj.Layer = Layers.Triggers;
        obj.Transform.LocalPosition = RunnerLayout.PointAt(distance);
        obj.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = FinishTriggerSize,
            Center = new Vector3(0, TriggerFloor + FinishTriggerSize.Y / 2, 0),
        });
        return obj;
    }

    // Built switched off: the finish line switches its confetti on. The effect itself is added with the models.
    private static SceneObject Confetti(SceneObject finish, string name, Vector3 at)
    {
        var confetti = finish.World.CreateObject(name, finish.Transform, active: false);
        confetti.Transform.LocalPosition = at;
        return confetti;
    }
}
