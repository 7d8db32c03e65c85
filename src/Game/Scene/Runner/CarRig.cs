using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Scrapline.Scene.Content;
using Scrapline.Scene.Models;

namespace Scrapline.Scene.Runner;

/// <summary>What <see cref="CarRig.Build"/> made.</summary>
public sealed record CarRigParts(Car Car, CarModelParts? Parts, Track Track, ParticleSpawner ParticleSpawner)
{
    public void Deconstruct(out Car car, out CarModelParts? parts)
    {
        car = Car;
        parts = Parts;
    }
}

/// <summary>
/// The car and everything that rides with it, laid on the one straight track of <see cref="RunnerLayout"/>:
/// track → cart → steering wrapper → car (tag "Car", layer Car, its box and its contact trigger) → model wrapper →
/// model, with the turret on the gun mount, the weapon's range ahead of the car, and the meteor shower's container
/// and spawn points carried along ahead of it, and the zombie effects. The ground the zombies walk on and the meteors
/// land on belongs to the level's layout (<see cref="Levels.LevelTemplateFactory"/>), not to the car.
/// </summary>
/// <remarks>
/// The steering wrapper is turned a quarter to the right, so its forward points across the track (+X): the
/// movement slides it along its forward. The car under it turns back, so that on the track it faces down the
/// track (−Z). For the merge stage the car is parked turned toward the camera (<see cref="BoardLayout.CarRotation"/>);
/// when the run starts, <see cref="CarMovement.StartMoving"/> swings it onto the track's heading over the speed
/// ramp, and <see cref="Car.ReturnToStart"/> parks it again. Only the car's own turn changes: the model and its
/// wrapper keep the poses the level flow gives them.
/// </remarks>
public static class CarRig
{
    /// <summary>Where the turret's bullets leave, in the turret's space.</summary>
    public static readonly Vector3 Muzzle = new(0f, 0.2f, -0.55f);

    /// <summary>
    /// Degrees the bullets leave below the level: the turret only turns about the vertical, and from the roof a level
    /// shot would pass over the shorter zombies' heads; this way they meet bodies from 3 to 18 units out.
    /// </summary>
    public const float BulletDip = 3f;

    /// <summary>Height the meteors drop from, and their spawn points ahead of the car (distance ahead, side).</summary>
    public const float MeteorHeight = 12f;
    public static readonly Vector2[] MeteorSpawnPoints =
    {
        new(12f, -2.5f), new(12f, 2.5f), new(16f, 0f), new(20f, -3f), new(20f, 3f), new(24f, 0f),
    };

    /// <summary>Where the health bar's bottom edge stands, in the car's frame (its front is −Z).</summary>
    public static readonly Vector3 HealthPoint = new(0f, 2f * BoardLayout.CarHalfExtents.Y + 0.15f, -BoardLayout.CarHalfExtents.Z);

    /// <summary>The model wrapper's height under the car after the return to the start.</summary>
    public const float ModelWrapperDrop = -0.015f;

    private static readonly Quaternion SteeringTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);

    public static CarRigParts Build(World world, bool withModels)
    {
        ArgumentNullException.ThrowIfNull(world);
        var values = CarContent.Load();

        var trackObject = world.CreateObject("Track");
        trackObject.Transform.Position = RunnerLayout.TrackStart;
        trackObject.Transform.Rotation = Transform.LookRotation(RunnerLayout.TrackDirection, Vector3.UnitY);
        var track = trackObject.AddComponent(new Track { Length = RunnerLayout.TrackLength });

        var cartObject = world.CreateObject("Car Cart");
        var cart = cartObject.AddComponent(new DollyCart());
        cart.Track = track;

        var steering = world.CreateObject("Steering", cartObject.Transform);
        steering.Transform.LocalRotation = SteeringTurn;

        var drivingTurn = Quaternion.Inverse(SteeringTurn);
        var parkedTurn = drivingTurn * Quaternion.Inverse(track.Transform.Rotation) * BoardLayout.CarRotation;
        var carObject = world.CreateObject("Car", steering.Transform);
        carObject.Tag = Car.ObjectTag;
        carObject.Layer = Layers.Car;
        carObject.Transform.LocalRotation = parkedTurn;
        // The return to the start sets the model wrapper 0.015 down; the car stands that much up, so the wheels
        // stay on the ground where they always stood.
        carObject.Transform.LocalPosition = new Vector3(0f, -ModelWrapperDrop, 0f);
        var extents = BoardLayout.CarHalfExtents;
        // One collider, a trigger: it hears the zombies it touches, the finish line and the camera-finish point hear it
        // once per crossing, and the drop ray (which sees triggers) finds the car by it.
        carObject.AddComponent(new BoxCollider { Size = extents * 2, Center = new Vector3(0, extents.Y, 0), IsTrigger = true });

        var modelWrapper = world.CreateObject("Model Wrapper", carObject.Transform);
        modelWrapper.Transform.LocalPosition = new Vector3(0f, ModelWrapperDrop, 0f);
        var model = world.CreateObject("Model", modelWrapper.Transform);
        var parts = withModels ? CarModel.Build(model) : null;

        var turret = BuildTurret(world, modelWrapper, parts);
        var weapon = BuildWeapon(world, carObject, turret, values);
        var shower = BuildMeteorShower(world, cartObject, withModels);

        var movement = carObject.AddComponent(new CarMovement
        {
            _speed = values.CruisingSpeed,
            _accelerationTime = values.AccelerationTime,
            _wrappForMovement = steering.Transform,
            _turnSpeed = values.TurnSpeed,
            _turnRange = values.TurnRange,
            _maxTurnAngle = values.MaxTurnAngle,
            _angleTurnSpeed = values.AngleTurnSpeed,
            _parkedBody = carObject.Transform,
            _parkedRotation = parkedTurn,
            _drivingRotation = drivingTurn,
        });

        // Over the front edge of the box that holds the car with its biggest parts: the runner cameras look down on
        // the car, so that edge is the top of the car on the screen, and the bar (standing on this point) clears it.
        var healthPoint = world.CreateObject("Health Point", carObject.Transform);
        healthPoint.Transform.LocalPosition = HealthPoint;
        var car = carObject.AddComponent(new Car
        {
            _baseHealth = values.BaseHealth,
            _bonusHealth = values.BonusHealth,
            _cart = cart,
            _modelWrapper = modelWrapper.Transform,
            _model = model.Transform,
            _carWeapon = weapon,
            _carMovement = movement,
            _meteorShower = shower,
            _levelUpEffect = parts?.LevelUpEffect,
            _smokeParticleSystem = parts?.Smoke ?? world.CreateObject("wreck smoke", model.Transform, active: false),
            _fireParticleSystem = parts?.Fire ?? world.CreateObject("wreck fire", model.Transform, active: false),
            _idle = model.AddComponent(new TweenAnimation { Kind = TweenAnimationKind.Move, Amount = new Vector3(0, 0.03f, 0), Duration = 0.9f, Loops = -1, LoopType = Engine.Tweening.LoopType.Yoyo, AutoPlay = false }),
            _onHit = new[]
            {
                modelWrapper.AddComponent(new TweenAnimation { Kind = TweenAnimationKind.PunchPosition, Amount = new Vector3(0, 0.12f, 0.1f), Duration = 0.3f, AutoPlay = false }),
                modelWrapper.AddComponent(new TweenAnimation { Kind = TweenAnimationKind.PunchRotation, Amount = new Vector3(4f, 6f, 0), Duration = 0.35f, AutoPlay = false }),
            },
            HealthPoint = healthPoint.Transform,
        });
        movement._car = car;

        return new CarRigParts(car, parts, track, BuildZombieEffects(world));
    }

    private static Turret BuildTurret(World world, SceneObject modelWrapper, CarModelParts? parts)
    {
        var turretObject = world.CreateObject("Turret", modelWrapper.Transform);
        turretObject.Transform.LocalPosition = CarModel.GunMount;
        // The gun's models turn with the turret, about the mount.
        parts?.Gun.Base.Transform.Parent?.SetParent(turretObject.Transform, keepWorldPose: true);
        var bullets = CombatEffects.Bullets(turretObject);
        bullets.Transform.LocalPosition = Muzzle;
        bullets.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -BulletDip * MathF.PI / 180f) * bullets.Transform.LocalRotation;
        bullets.CollisionMask = PhysicsWorld.MaskOf(Layers.Zombies);
        return turretObject.AddComponent(new Turret { _bulletParticle = bullets });
    }

    private static CarWeapon BuildWeapon(World world, SceneObject carObject, Turret turret, CarContent values)
    {
        var weaponObject = world.CreateObject("Weapon", carObject.Transform);
        weaponObject.Layer = Layers.Triggers;
        // A box from just behind the car's middle to rangeAhead in front of it: zombies already passed drop out.
        const float behind = 1f;
        weaponObject.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(values.RangeHalfWidth * 2f, 4f, values.RangeAhead + behind),
            Center = new Vector3(0f, 1.5f, (behind - values.RangeAhead) / 2f),
        });
        return weaponObject.AddComponent(new CarWeapon { _turret = turret, _shootInterval = values.ShootInterval });
    }

    private static MeteorShower BuildMeteorShower(World world, SceneObject cartObject, bool withModels)
    {
        var container = world.CreateObject("Meteors", cartObject.Transform);
        var spawnPoints = world.CreateObject("Meteor Spawn Points", cartObject.Transform);
        for (var i = 0; i < MeteorSpawnPoints.Length; i++)
        {
            var point = world.CreateObject($"Meteor Spawn Point {i}", spawnPoints.Transform);
            point.Transform.LocalPosition = new Vector3(MeteorSpawnPoints[i].Y, MeteorHeight, -MeteorSpawnPoints[i].X);
        }
        var impact = world.CreateObject("Meteor Impact");
        var template = new ObjectTemplate("Meteor", root =>
        {
            if (withModels) CombatEffects.Meteor(root);
        });
        return world.CreateObject("Meteor Shower", cartObject.Transform).AddComponent(new MeteorShower
        {
            _meteorContainer = container.Transform,
            _spawnPointsContainer = spawnPoints.Transform,
            _meteorTemplate = template,
            _meteorGroundLayer = PhysicsWorld.MaskOf(Layers.Ground),
            _explosionTargets = PhysicsWorld.MaskOf(Layers.Zombies),
            _hitExplosion = CombatEffects.Explosion(impact),
        });
    }

    private static ParticleSpawner BuildZombieEffects(World world)
    {
        var holder = world.CreateObject("Zombie Effects");
        var spawner = new ParticleSpawner
        {
            _bloodSplash = CombatEffects.BloodSplash(holder),
            _bloodPuddle = CombatEffects.BloodPuddle(holder),
        };
        foreach (var type in Enum.GetValues<ZombieType>()) spawner._parts.Add(CombatEffects.DeathEffect(holder, type));
        return holder.AddComponent(spawner);
    }
}
