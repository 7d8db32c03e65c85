using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Scene;

/// <summary>
/// The meteor device's volleys: while active, four meteors a volley drop from random spawn points, fall straight
/// down, and where one meets the ground it explodes and kills every zombie within the explosion radius. Falling and
/// landing go on whether or not the shower is active, so meteors in the air when it is switched off still land.
/// </summary>
/// <remarks>
/// A landed meteor is put away 0.4 s after its impact and handed out again by a later volley instead of being
/// destroyed and built anew, so a long run allocates nothing per meteor.
/// </remarks>
public class MeteorShower : Component
{
    /// <summary>Meteors in one volley.</summary>
    public const int VolleySize = 4;

    /// <summary>Seconds of game time before each volley and after its last meteor.</summary>
    public const float LeadTime = 1f;
    public const float RestTime = 1.5f;

    /// <summary>Seconds a landed meteor stays in view before it is put away.</summary>
    public const float LandedLifetime = 0.4f;

    /// <summary>How far above a meteor the explosion effect's placement ray starts, and how far down it looks.</summary>
    private const float ProbeHeight = 1f;
    private const float ProbeLength = 100f;

    internal Transform? _meteorContainer;
    internal Transform? _spawnPointsContainer;
    internal ObjectTemplate? _meteorTemplate;
    internal float _spawnInterval = 0.3f;
    internal int _meteorGroundLayer;
    internal float _meteorRadius = 1f;
    internal float _meteorFallSpeed = 10f;
    internal ParticleEffect? _hitExplosion;
    internal int _explosionTargets;
    internal float _explosionRadius = 1f;
    private readonly Collider[] _explosionHits = new Collider[30];
    private readonly List<Transform> _meteors = new();
    private readonly List<Landed> _landed = new();
    private readonly Stack<SceneObject> _spare = new();

    /// <summary>The meteors now falling, oldest first.</summary>
    public IReadOnlyList<Transform> Meteors => _meteors;

    /// <summary>How many meteors have landed since the shower was built.</summary>
    public int Impacts { get; private set; }

    /// <summary>Raised when a meteor starts to fall.</summary>
    public event Action? MeteorLaunched;

    /// <summary>Raised when a meteor lands and goes off.</summary>
    public event Action? MeteorLanded;

    public void Activate() => StartRoutine(SpawnMeteors());

    /// <summary>Stops the volleys; meteors already falling go on and land.</summary>
    public void Deactivate() => StopAllRoutines();

    public Transform MeteorSpawnPoint()
    {
        var container = _spawnPointsContainer ?? throw new InvalidOperationException($"MeteorShower on '{SceneObject.Name}' has no spawn points set in the scene.");
        if (container.ChildCount == 0) throw new InvalidOperationException($"MeteorShower on '{SceneObject.Name}': spawn point container '{container.SceneObject.Name}' has no children.");
        return container.GetChild(GameRandom.Range(0, container.ChildCount));
    }

    public bool MeteorHit(Vector3 position) => World.Physics.CheckSphere(position, _meteorRadius, _meteorGroundLayer);

    protected override void OnFrame()
    {
        var fall = new Vector3(0f, -_meteorFallSpeed * World.Clock.DeltaTime, 0f);
        for (var i = _meteors.Count - 1; i >= 0; i--)
        {
            var meteor = _meteors[i];
            if (meteor.SceneObject.IsDestroyed)
            {
                // Taken away with its container (a level torn down); nothing to land.
                _meteors.RemoveAt(i);
                continue;
            }
            var position = meteor.Position + fall;
            meteor.Position = position;
            if (!MeteorHit(position)) continue;
            PlayExplosionVFX(position);
            CreateExploisionAt(meteor);
            DestroyMeteor(i);
        }
        PutAwayLanded();
    }

    public void PlayExplosionVFX(Vector3 position)
    {
        if (_hitExplosion == null) return;
        var ray = new Ray(position + new Vector3(0f, ProbeHeight, 0f), -Vector3.UnitY);
        // Without ground under it the effect goes off where the meteor is.
        var at = World.Physics.Raycast(ray, out var hit, ProbeLength, _meteorGroundLayer) ? hit.Point + hit.Normal * 0.1f : position;
        _hitExplosion.Transform.Position = at;
        _hitExplosion.Play(withChildren: true);
    }

    public void CreateExploisionAt(Transform meteor)
    {
        var found = World.Physics.OverlapSphere(meteor.Position, _explosionRadius, _explosionHits, _explosionTargets);
        for (var i = 0; i < found; i++) HitTarget(_explosionHits[i]);
        Impacts++;
        MeteorLanded?.Invoke();
    }

    public void HitTarget(Collider explosionHit)
    {
        if (explosionHit.IsDestroyed) return;
        explosionHit.SceneObject.GetComponent<Zombie>()?.Kill();
    }

    /// <summary>Lets meteor <paramref name="i"/> go from the container where it stands; it is put away 0.4 s later.</summary>
    public void DestroyMeteor(int i)
    {
        var meteor = _meteors[i];
        meteor.SetParent(null, keepWorldPose: true);
        _landed.Add(new Landed(meteor.SceneObject, World.Clock.Time + LandedLifetime));
        _meteors.RemoveAt(i);
    }

    private IEnumerator<RoutineWait> SpawnMeteors()
    {
        var spacing = _spawnInterval;
        while (true)
        {
            yield return RoutineWait.Seconds(LeadTime);
            for (var k = 0; k < VolleySize; k++)
            {
                var point = MeteorSpawnPoint();
                _meteors.Add(NewMeteor(point.Position, point.Rotation));
                MeteorLaunched?.Invoke();
                yield return RoutineWait.Seconds(spacing);
            }
            yield return RoutineWait.Seconds(RestTime);
        }
    }

    private Transform NewMeteor(Vector3 position, Quaternion rotation)
    {
        var template = _meteorTemplate ?? throw new InvalidOperationException($"MeteorShower on '{SceneObject.Name}' has no meteor template set in the scene.");
        if (_spare.Count == 0) return template.Instantiate(World, _meteorContainer, position, rotation).Transform;
        var meteor = _spare.Pop();
        var transform = meteor.Transform;
        transform.SetParent(_meteorContainer, keepWorldPose: false);
        transform.Position = position;
        transform.Rotation = rotation;
        meteor.SetActive(true);
        return transform;
    }

    private void PutAwayLanded()
    {
        var now = World.Clock.Time;
        for (var i = _landed.Count - 1; i >= 0; i--)
        {
            var landed = _landed[i];
            if (landed.PutAwayAt > now && !landed.Meteor.IsDestroyed) continue;
            _landed.RemoveAt(i);
            if (landed.Meteor.IsDestroyed) continue;
            landed.Meteor.SetActive(false);
            _spare.Push(landed.Meteor);
        }
    }

    private readonly record struct Landed(SceneObject Meteor, double PutAwayAt);
}
