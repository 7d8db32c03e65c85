using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Draws one mesh many times with one material, each copy at its own world matrix with its own tint, without a scene
/// object per copy: bursts of particles, confetti, tracers. The owner refills the copies whenever they move
/// (<see cref="Clear"/>, then <see cref="Add"/> for each); they are drawn while the component is live.
/// The buffer grows as needed and is reused, so a steady number of copies allocates nothing.
/// </summary>
public sealed class MeshBatch : Component
{
    private DrawRegistry? _registry;
    private Matrix4x4[] _matrices = new Matrix4x4[16];
    private Colour[] _tints = new Colour[16];

    /// <summary>The geometry of every copy; nothing is drawn while it is null.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The surface of every copy; each copy's tint multiplies its colour.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Copies to draw.</summary>
    public int Count { get; private set; }

    internal ReadOnlySpan<Matrix4x4> Matrices => _matrices.AsSpan(0, Count);
    internal ReadOnlySpan<Colour> Tints => _tints.AsSpan(0, Count);

    /// <summary>Grows the buffer to hold at least <paramref name="copies"/> copies, so an owner that knows its most copies allocates nothing later.</summary>
    public void EnsureCapacity(int copies)
    {
        if (copies <= _matrices.Length) return;
        Array.Resize(ref _matrices, copies);
        Array.Resize(ref _tints, copies);
    }

    /// <summary>Removes every copy.</summary>
    public void Clear() => Count = 0;

    /// <summary>Adds a copy at <paramref name="world"/> (local-to-world, row vectors) tinted by <paramref name="tint"/>.</summary>
    public void Add(in Matrix4x4 world, Colour tint)
    {
        if (Count == _matrices.Length)
        {
            Array.Resize(ref _matrices, Count * 2);
            Array.Resize(ref _tints, Count * 2);
        }
        _matrices[Count] = world;
        _tints[Count] = tint;
        Count++;
    }

    protected internal override void OnEnabled()
    {
        _registry ??= DrawRegistry.For(World);
        DrawRegistry.Add(_registry.MeshBatches, this);
    }

    protected internal override void OnDisabled() => _registry?.MeshBatches.Remove(this);

    protected internal override void OnDestroyed() => _registry?.MeshBatches.Remove(this);
}
