using System.Numerics;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Draws one mesh many times with one material, each copy at its own world matrix with its own tint, without a scene
/// object per copy: bursts of particles, confetti, tracers. The owner refills the copies whenever they move
/// (<see cref="Clear"/>, then <see cref="Add"/> for each); they are drawn while the component is live.
/// The buffer grows as needed and is reused, so a steady number of copies allocates nothing. An engine owner may
/// also leave the filling to whoever reads the copies first (the renderer): a world that is never drawn, such as a
/// headless run, then never works the copies out.
/// </summary>
public sealed class MeshBatch : Component, ITrackedCopy
{
    private DrawRegistry? _registry;
    private DrawnCopy _drawn;
    // The copies as the renderer last drew them, to tell whether they changed since.
    private Matrix4x4[] _drawnMatrices = [];
    private Colour[] _drawnTints = [];
    private int _drawnCount = -1;
    private Matrix4x4[] _matrices = new Matrix4x4[16];
    private Colour[] _tints = new Colour[16];
    private int _count;
    private Action? _pendingFill;

    /// <summary>The geometry of every copy; nothing is drawn while it is null.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The surface of every copy; each copy's tint multiplies its colour.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Copies to draw.</summary>
    public int Count
    {
        get
        {
            FillPending();
            return _count;
        }
    }

    internal ReadOnlySpan<Matrix4x4> Matrices
    {
        get
        {
            FillPending();
            return _matrices.AsSpan(0, _count);
        }
    }

    internal ReadOnlySpan<Colour> Tints
    {
        get
        {
            FillPending();
            return _tints.AsSpan(0, _count);
        }
    }

    /// <summary>Grows the buffer to hold at least <paramref name="copies"/> copies, so an owner that knows its most copies allocates nothing later.</summary>
    public void EnsureCapacity(int copies)
    {
        if (copies <= _matrices.Length) return;
        Array.Resize(ref _matrices, copies);
        Array.Resize(ref _tints, copies);
    }

    /// <summary>Removes every copy.</summary>
    public void Clear()
    {
        _pendingFill = null;
        _count = 0;
    }

    /// <summary>
    /// Empties the batch and has <paramref name="fill"/> add the copies when they are first read. The owner keeps
    /// aside what the fill works from as it stands now, so that later changes do not show in these copies.
    /// </summary>
    internal void FillWhenRead(Action fill)
    {
        _count = 0;
        _pendingFill = fill;
    }

    /// <summary>Runs a fill left by <see cref="FillWhenRead"/>, if one is waiting.</summary>
    private void FillPending()
    {
        var fill = _pendingFill;
        if (fill == null) return;
        _pendingFill = null;
        fill();
    }

    /// <summary>Adds a copy at <paramref name="world"/> (local-to-world, row vectors) tinted by <paramref name="tint"/>.</summary>
    public void Add(in Matrix4x4 world, Colour tint)
    {
        FillPending();
        if (_count == _matrices.Length)
        {
            Array.Resize(ref _matrices, _count * 2);
            Array.Resize(ref _tints, _count * 2);
        }
        _matrices[_count] = world;
        _tints[_count] = tint;
        _count++;
    }

    ref DrawnCopy ITrackedCopy.Drawn => ref _drawn;

    /// <summary>Whether the copies differ from those this was last asked with; keeps the current ones for the next ask.</summary>
    internal bool CopiesChangedSinceDrawn()
    {
        var matrices = Matrices;
        var tints = Tints;
        if (_drawnCount == matrices.Length && matrices.SequenceEqual(_drawnMatrices.AsSpan(0, _drawnCount)) && tints.SequenceEqual(_drawnTints.AsSpan(0, _drawnCount)))
            return false;
        if (_drawnMatrices.Length < matrices.Length)
        {
            _drawnMatrices = new Matrix4x4[_matrices.Length];
            _drawnTints = new Colour[_tints.Length];
        }
        matrices.CopyTo(_drawnMatrices);
        tints.CopyTo(_drawnTints);
        _drawnCount = matrices.Length;
        return true;
    }

    protected internal override void OnEnabled()
    {
        _registry ??= DrawRegistry.For(World);
        DrawRegistry.Add(_registry.MeshBatches, this);
    }

    protected internal override void OnDisabled() => _registry?.MeshBatches.Remove(this);

    protected internal override void OnDestroyed() => _registry?.MeshBatches.Remove(this);
}
