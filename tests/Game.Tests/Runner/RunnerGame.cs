using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene;

namespace Scrapline.Game.Tests.Runner;

/// <summary>
/// The real game headless, stopped in its first merge stage, with what the runner tests reach for: the car, its
/// parts, the zombie group the level built, parts fitted by spawning them on their cells, a run started by calls
/// (the runner stage is not a state yet), and a journal of the combat notices in the order they came.
/// </summary>
internal sealed class RunnerGame : IDisposable
{
    private readonly Action<object, ZombieHitEvent> _onHit;
    private readonly Action<object, ZombieCrashedEvent> _onCrashed;
    private readonly Action<object, LoseConditionTriggered> _onLost;

    public RunnerGame()
    {
        Game = HeadlessGame.Start();
        // The zombies' and the weapon's first-frame hooks.
        Host.Step();
        _onHit = (_, e) => Notices.Add("hit " + e.Zombie.SceneObject.Name);
        _onCrashed = (_, e) => Notices.Add("death " + e.Zombie.SceneObject.Name);
        _onLost = (_, _) => Notices.Add("lost");
        EventAggregator.Subscribe(_onHit);
        EventAggregator.Subscribe(_onCrashed);
        EventAggregator.Subscribe(_onLost);
        Car.Health.HealthChanged += value => Notices.Add("car " + value);
    }

    public HeadlessGame Game { get; }
    public HeadlessHost Host => Game.Host;
    public GameScene Scene => Game.Scene;
    public Car Car => Scene.Car;
    public CarMovement Movement => Car.CarMovement;
    public CarWeapon Weapon => Car.CarWeapon;
    public Turret Turret => Weapon.Turret;
    public MeteorShower Shower => Car.MeteorShower!;

    /// <summary>Every notice of the fight, in order: "hit Zombie 3 Policeman4", "death …", "car 65", "lost".</summary>
    public List<string> Notices { get; } = new();

    public int Count(string prefix) => Notices.Count(n => n.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The zombies of the current level, in group order (dead ones too until they are destroyed).</summary>
    public List<Zombie> Zombies
    {
        get
        {
            var list = new List<Zombie>();
            Scene.LevelObjects.ZombieHolder!.GetComponentsInChildren(list);
            return list.Where(z => !z.IsDestroyed).ToList();
        }
    }

    public ItemsSpawner Spawner => (ItemsSpawner)Scene.GameScope.Services!.GetService(typeof(ItemsSpawner))!;

    /// <summary>Puts a <paramref name="type"/> item of <paramref name="stage"/> on its part cell, fitting it to the car.</summary>
    public Item Fit(ItemType type, int stage) => Spawner.SpawnItemOnCell(type, stage, PartSlots.Of(type)!.CellIndex);

    /// <summary>Takes the part off <paramref name="type"/>'s cell.</summary>
    public void Unfit(ItemType type)
    {
        var cell = Scene.MergePlatform.GetSpecialCell(type)!;
        var item = cell.Item!;
        cell.Free();
        item.Destroy();
    }

    /// <summary>What the level flow does at the start of a fight, by calls.</summary>
    public void StartRun(bool meteors = false)
    {
        Movement.StartMoving();
        Weapon.IsFiring = true;
        foreach (var zombie in Zombies) zombie.SceneObject.GetComponent<ZombieMovement>()!.StartMovement();
        if (meteors) Shower.Activate();
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of game time. Frames
    /// follow each other at once: the headless clock is fixed, so nothing here waits on the wall clock.
    /// </summary>
    public void StepUntil(Func<bool> done, string what, float seconds = 60f)
    {
        var frames = (int)(seconds / Host.FrameTime);
        for (var i = 0; !done(); i++)
        {
            Xunit.Assert.True(i < frames, $"gave up waiting for {what} after {seconds} s of game time");
            Host.Step();
        }
    }

    /// <summary>Drives until the car has turned onto the track and stands still there, clear of the first zombies.</summary>
    public void DriveOntoTrack()
    {
        Movement.StartMoving();
        Host.Run(Movement._accelerationTime + 0.1f);
        Movement.StopMoving();
    }

    /// <summary>Moves <paramref name="zombie"/> to <paramref name="offset"/> from the car's object, on the ground.</summary>
    public void Place(Zombie zombie, Vector3 offset)
    {
        var p = Car.Transform.Position + offset;
        zombie.Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    public void Dispose() => Game.Dispose();
}
