using System.Numerics;
using System.Runtime.InteropServices;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// The car's gun: lists the zombies inside its range trigger (on this object) in the order they came in, turns the
/// turret toward the first of them, fires it at the set interval while there is a target and firing is on, and
/// deals one point of damage per bullet hit.
/// </summary>
public class CarWeapon : Component, ITriggerListener
{
    /// <summary>Largest turn of the turret in one frame, degrees.</summary>
    public const float MaxTurnPerFrame = 90f;

    /// <summary>How fast the idle turret eases back to rest: the blend per frame is frame time × this.</summary>
    public const float RestTurnSpeed = 10f;

    internal Turret? _turret;
    // Seconds between shots. The scene gives the bare mount's first interval (the car's content), a fitted gun sets
    // its own, and a gun taken off leaves Car.UnarmedShootInterval: two values that happen to be alike, not one.
    internal float _shootInterval = 0.4f;
    private readonly List<Zombie> _targetZombies = new();
    private bool _isFiring;
    private Quaternion _defaultTurretRotation = Quaternion.Identity;
    private Action<Zombie>? _damageZombie;

    public bool IsFiring
    {
        get => _isFiring;
        set => _isFiring = value;
    }

    public Turret Turret => _turret ?? throw new InvalidOperationException($"CarWeapon on '{SceneObject.Name}' has no Turret set in the scene.");

    /// <summary>Seconds between two shots.</summary>
    public float ShootInterval => _shootInterval;

    /// <summary>The zombies in range, oldest first (the same one may be listed twice).</summary>
    public IReadOnlyList<Zombie> TargetZombies => _targetZombies;

    public void SetAShootInterval(float interval) => _shootInterval = interval;

    protected override void OnFirstFrame()
    {
        _defaultTurretRotation = Turret.Transform.LocalRotation;
        _damageZombie = DamageZombie;
        Turret.HitZombie += _damageZombie;
        StartRoutine(Firing());
    }

    protected override void OnDestroyed()
    {
        if (_damageZombie != null && _turret != null) _turret.HitZombie -= _damageZombie;
    }

    void ITriggerListener.OnTriggerBegin(Collider own, Collider other)
    {
        var zombie = other.SceneObject.GetComponent<Zombie>();
        if (zombie != null) _targetZombies.Add(zombie);
    }

    void ITriggerListener.OnTriggerEnd(Collider own, Collider other)
    {
        var zombie = other.SceneObject.GetComponent<Zombie>();
        if (zombie != null) _targetZombies.Remove(zombie);
    }

    /// <summary>Drops every listed zombie that has died or been destroyed, in place, keeping the others' order.</summary>
    public void CleanupZombiesList()
    {
        // Called for every shot and every hit: a plain pass that usually finds nothing to drop.
        var list = _targetZombies;
        var zombies = CollectionsMarshal.AsSpan(list);
        // Most calls find everyone alive: nothing is written until the first one to drop.
        var kept = 0;
        while (kept < zombies.Length && !IsGone(zombies[kept])) kept++;
        if (kept == zombies.Length) return;
        for (var i = kept + 1; i < zombies.Length; i++)
        {
            var z = zombies[i];
            if (!IsGone(z)) zombies[kept++] = z;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private static bool IsGone(Zombie zombie) => zombie.IsDead || zombie.IsDestroyed;

    protected override void OnFrame()
    {
        if (!_isFiring) return;
        CleanupZombiesList();
        var turret = Turret.Transform;
        var current = turret.LocalRotation;
        if (_targetZombies.Count == 0)
        {
            turret.LocalRotation = Quaternion.Lerp(current, _defaultTurretRotation, Math.Clamp(World.Clock.DeltaTime * RestTurnSpeed, 0f, 1f));
            return;
        }
        var target = _targetZombies[0].Transform.Position;
        var from = turret.Position;
        var direction = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
        // A zombie right under the gun gives no heading; the turret holds its pose.
        if (direction.LengthSquared() < 1e-12f) return;
        var look = Transform.LookRotation(direction, Vector3.UnitY);
        var angle = AngleBetween(current, look);
        if (angle > MaxTurnPerFrame) look = Quaternion.Slerp(current, look, MaxTurnPerFrame / angle);
        turret.LocalRotation = look;
    }

    /// <summary>The angle in degrees between two unit rotations (0 when they all but agree).</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = Math.Min(Math.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    public void DamageZombie(Zombie zombie)
    {
        CleanupZombiesList();
        if (_targetZombies.Count == 0) return;
        zombie.TakeDamage(1);
        if (_targetZombies.Count > 0 && _targetZombies[0].IsDead) _targetZombies.RemoveAt(0);
    }

    private IEnumerator<RoutineWait> Firing()
    {
        while (true)
        {
            CleanupZombiesList();
            if (_targetZombies.Count > 0 && _isFiring) Turret.Shoot();
            // Read anew every time: fitting a gun mid-run changes the very next wait.
            yield return RoutineWait.Seconds(_shootInterval);
        }
    }
}
