using System.Globalization;
using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Navigation;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Scrapline.Scene.Content;
using Scrapline.Scene.Models;

namespace Scrapline.Scene.Runner;

/// <summary>
/// The zombie group template every level builds (from content/zombies.json): the zombies along and beside the
/// track, each with its collider on the zombies' layer, its agent, animator, wander and its kind's look.
/// </summary>
public static class ZombieGroup
{
    public const string TemplateName = "Zombies";

    public static ObjectTemplate Template(bool withModels) => Template(ZombieContent.Load(), withModels);

    public static ObjectTemplate Template(ZombieContent content, bool withModels)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new ObjectTemplate(TemplateName, root =>
        {
            // Room for every zombie of the group in the weapon's range and against the car at once, and the rest of
            // the scene's triggers: a crowd denser than any before it opens no new room mid-run.
            root.World.Physics.ReserveContacts(2 * content.Count + ReservedSceneContacts);
            for (var i = 0; i < content.Count; i++) BuildZombie(root, content, i, withModels);
        }, content);
    }

    /// <summary>Trigger contacts the scene holds besides the zombies' (the board, the finish lines), with room to spare.</summary>
    private const int ReservedSceneContacts = 64;

    private static void BuildZombie(SceneObject root, ZombieContent content, int index, bool withModels)
    {
        // The index picks the placement and also numbers the object's name.
        var (distance, side, kind) = content.Placement(index);
        var world = root.World;
        var obj = world.CreateObject($"Zombie {index.ToString(CultureInfo.InvariantCulture)} {kind.Type}", root.Transform);
        obj.Layer = Layers.Zombies;
        // The track point is a world position used as a local one, so the root must sit unrotated
        // and unscaled at the origin. Distance 50 and side 2 give TrackStart + (2, 0, -50).
        obj.Transform.LocalPosition = RunnerLayout.PointAt(distance, side);
        // They face the oncoming car.
        obj.Transform.LocalRotation = Transform.LookRotation(-RunnerLayout.TrackDirection, Vector3.UnitY);
        // Lifting the centre by half the height stands the capsule on the object's origin: height
        // 2 gives centre y 1.
        obj.AddComponent(new CapsuleCollider { Radius = kind.Radius, Height = kind.Height, Center = new Vector3(0f, kind.Height / 2f, 0f) });
        var agent = obj.AddComponent(new NavigationAgent { Speed = kind.WalkSpeed, StoppingDistance = 0.1f, AngularSpeed = 240f });

        ZombieLook look;
        if (withModels)
        {
            look = ZombieLooks.Build(obj, kind.Type);
        }
        else
        {
            // The bare model has no parts to move, but its controller still runs the shared
            // graph's states and parameters.
            var model = world.CreateObject("model", obj.Transform);
            look = new ZombieLook(model, model.AddComponent(new AnimationController { Graph = ZombieAnimation.Bare }));
        }
        // The zombie switches its controller on before its first frame.
        look.Animator.Enabled = false;

        var animator = obj.AddComponent(new ZombieAnimator { Animator = look.Animator });
        var movement = obj.AddComponent(new ZombieMovement
        {
            Animator = animator,
            Agent = agent,
            MinMaxXMoveRange = content.WanderX,
            MinMaxZMoveRange = content.WanderZ,
            MinMaxMoveInterval = content.MoveInterval,
        });
        // Added last because it takes references to the parts above. Damage and health come from
        // the content and are equal for all kinds, while size and walk speed vary by kind.
        obj.AddComponent(new Zombie
        {
            _zombieType = kind.Type,
            _zombieMovement = movement,
            _animator = look.Animator,
            _model = look.Model,
            _damage = content.Damage,
            _maxHealth = content.Health,
            _zombieAnimator = animator,
        });
    }
}
