using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Particles;

/// <summary>
/// A fixed set of copies of one effect, for effects played at a point again and again (a splash where a zombie is hit,
/// an explosion where a meteor lands). Playing takes an idle copy, or the one played longest ago when all are busy,
/// so nothing is created while the game runs.
/// </summary>
public sealed class ParticleEffectPool
{
    private readonly ParticleEffect[] _effects;
    private readonly long[] _playedAt;
    private long _plays;

    /// <param name="world">The world the copies live in.</param>
    /// <param name="name">Name of the object that holds the copies.</param>
    /// <param name="size">How many copies; at least one.</param>
    /// <param name="build">Builds one copy under the given parent and returns its root effect.</param>
    public ParticleEffectPool(World world, string name, int size, Func<SceneObject, ParticleEffect> build)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, $"Particle effect pool '{name}' needs at least one copy.");
        Root = world.CreateObject(name);
        _effects = new ParticleEffect[size];
        _playedAt = new long[size];
        for (var i = 0; i < size; i++)
        {
            var holder = world.CreateObject($"{name} {i}", Root.Transform);
            _effects[i] = build(holder) ?? throw new InvalidOperationException($"Particle effect pool '{name}' got no effect from its builder.");
        }
        Name = name;
        world.Register(this);
    }

    /// <summary>The pool's name, as its holder object is named.</summary>
    public string Name { get; }

    /// <summary>The object holding every copy; deactivate it to hide them all.</summary>
    public SceneObject Root { get; }

    /// <summary>The copies, in creation order.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    /// <summary>Moves a free copy (or the longest-playing one) to the given pose and plays it.</summary>
    public ParticleEffect PlayAt(Vector3 position, Quaternion rotation)
    {
        var pick = 0;
        var oldest = long.MaxValue;
        for (var i = 0; i < _effects.Length; i++)
        {
            if (!_effects[i].IsAlive())
            {
                pick = i;
                break;
            }
            if (_playedAt[i] < oldest)
            {
                oldest = _playedAt[i];
                pick = i;
            }
        }
        var effect = _effects[pick];
        // Stealing a busy copy restarts it cleanly rather than leaving its old particles floating elsewhere.
        if (effect.IsAlive()) effect.Stop(withChildren: true, clear: true);
        effect.Transform.Position = position;
        effect.Transform.Rotation = rotation;
        _playedAt[pick] = ++_plays;
        effect.Play();
        return effect;
    }

    /// <summary>Plays a copy at <paramref name="position"/> without turning it.</summary>
    public ParticleEffect PlayAt(Vector3 position) => PlayAt(position, Quaternion.Identity);

    /// <summary>Stops every copy and clears its particles.</summary>
    public void StopAll()
    {
        for (var i = 0; i < _effects.Length; i++) _effects[i].Stop(withChildren: true, clear: true);
    }
}
