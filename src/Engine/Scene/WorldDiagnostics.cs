using System.Globalization;
using System.Text;

namespace Scrapline.Engine.Scene;

/// <summary>
/// What a world holds at one moment, for spotting leaks over a long run: the numbers a soak prints every so many
/// level attempts and expects to stay flat. Taking one walks the whole scene and, by default, forces a full
/// collection, so it is for diagnostics only and never for a frame.
/// </summary>
public sealed class WorldDiagnostics
{
    private WorldDiagnostics(
        int objects,
        int components,
        int tweens,
        int routines,
        int effects,
        int liveParticles,
        IReadOnlyList<EffectPoolCount> pools,
        IReadOnlyList<KeyValuePair<string, int>> handlers,
        long managedBytes)
    {
        Objects = objects;
        Components = components;
        Tweens = tweens;
        Routines = routines;
        Effects = effects;
        LiveParticles = liveParticles;
        Pools = pools;
        Handlers = handlers;
        ManagedBytes = managedBytes;
    }

    /// <summary>Scene objects in the world that are not destroyed (an object marked for destruction still counts until it leaves).</summary>
    public int Objects { get; }

    /// <summary>Components taking part in the frame loop.</summary>
    public int Components { get; }

    /// <summary>Running tweens, sequences and delayed calls.</summary>
    public int Tweens { get; }

    /// <summary>Running timed routines.</summary>
    public int Routines { get; }

    /// <summary>Particle effects in the scene, pooled copies included.</summary>
    public int Effects { get; }

    /// <summary>Particles alive over every effect in the scene.</summary>
    public int LiveParticles { get; }

    /// <summary>Each effect pool of the world: how many copies are playing and how many wait idle.</summary>
    public IReadOnlyList<EffectPoolCount> Pools { get; }

    /// <summary>Handlers per event class, as the caller's event hub counted them (empty when none was given).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Handlers { get; }

    /// <summary>The sum of <see cref="Handlers"/>.</summary>
    public int HandlerTotal
    {
        get
        {
            var total = 0;
            for (var i = 0; i < Handlers.Count; i++) total += Handlers[i].Value;
            return total;
        }
    }

    /// <summary>Managed heap in bytes (after a full collection unless the snapshot was taken without one).</summary>
    public long ManagedBytes { get; }

    /// <summary>
    /// Counts what <paramref name="world"/> holds now. <paramref name="handlers"/> are the event hub's handler counts
    /// per class; the engine has no hub of its own, so the game hands its counts in.
    /// </summary>
    public static WorldDiagnostics Capture(World world, IReadOnlyList<KeyValuePair<string, int>>? handlers = null, bool collect = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        var objects = 0;
        var effects = 0;
        var particles = 0;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], ref objects, ref effects, ref particles);

        var pools = new List<EffectPoolCount>();
        var worldPools = world.EffectPools;
        for (var i = 0; i < worldPools.Count; i++)
        {
            var pool = worldPools[i];
            var playing = 0;
            for (var e = 0; e < pool.Effects.Count; e++)
                if (pool.Effects[e].IsAlive()) playing++;
            pools.Add(new EffectPoolCount(pool.Name, playing, pool.Effects.Count - playing));
        }

        var bytes = collect ? CollectedHeap() : GC.GetTotalMemory(false);
        return new WorldDiagnostics(
            objects, world.ComponentCount, world.Tweens.Count, world.Routines.Count, effects, particles, pools,
            handlers ?? Array.Empty<KeyValuePair<string, int>>(), bytes);
    }

    /// <summary>
    /// The snapshot in one line, e.g. "objects 812, components 2100, tweens 4, routines 31, handlers 40
    /// (StorageEvent 3, …), effects 96 with 12 particles, pools Splash 1/7, memory 41.2 MB".
    /// </summary>
    public string Format()
    {
        var line = new StringBuilder();
        var culture = CultureInfo.InvariantCulture;
        line.Append(culture, $"objects {Objects}, components {Components}, tweens {Tweens}, routines {Routines}, handlers {HandlerTotal}");
        if (Handlers.Count > 0)
        {
            line.Append(" (");
            for (var i = 0; i < Handlers.Count; i++)
            {
                if (i > 0) line.Append(", ");
                line.Append(culture, $"{Handlers[i].Key} {Handlers[i].Value}");
            }
            line.Append(')');
        }
        line.Append(culture, $", effects {Effects} with {LiveParticles} particles");
        if (Pools.Count > 0)
        {
            line.Append(", pools");
            for (var i = 0; i < Pools.Count; i++)
                line.Append(culture, $"{(i > 0 ? "," : "")} {Pools[i].Name} {Pools[i].Playing}/{Pools[i].Idle}");
        }
        line.Append(culture, $", memory {ManagedBytes / (1024.0 * 1024.0):0.0} MB");
        return line.ToString();
    }

    public override string ToString() => Format();

    /// <summary>Objects in the tree under <paramref name="root"/>, itself included, that are not destroyed.</summary>
    public static int CountObjects(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var objects = 0;
        var effects = 0;
        var particles = 0;
        Walk(root, ref objects, ref effects, ref particles);
        return objects;
    }

    private static void Walk(SceneObject obj, ref int objects, ref int effects, ref int particles)
    {
        if (!obj.IsDestroyed) objects++;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Particles.ParticleEffect effect) continue;
            effects++;
            particles += effect.AliveCount;
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Walk(transform.GetChild(i).SceneObject, ref objects, ref effects, ref particles);
    }

    private static long CollectedHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
