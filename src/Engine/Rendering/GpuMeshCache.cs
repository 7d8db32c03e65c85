using System.Numerics;
using Raylib_cs;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// The GPU copies of the meshes a renderer draws: uploaded on first use, found again through the mesh itself,
/// released after going undrawn for a while (so meshes that were thrown away do not stay on the GPU for ever).
/// </summary>
internal sealed unsafe class GpuMeshCache
{
    private static int _lastOwner;

    private readonly int _owner = Interlocked.Increment(ref _lastOwner);
    private readonly Stack<int> _free = new();
    private Entry[] _entries = new Entry[64];
    private int _count;

    public struct Entry
    {
        public Raylib_cs.Mesh Native;
        public Mesh? Source;
        public long LastUsed;
    }

    /// <summary>Meshes on the GPU now.</summary>
    public int Count => _count - _free.Count;

    /// <summary>The mesh's upload, made now if it has none; marks it used in <paramref name="frame"/>.</summary>
    public ref Entry Resolve(Mesh mesh, long frame)
    {
        if (mesh.GpuOwner == _owner && mesh.GpuSlot >= 0)
        {
            ref var known = ref _entries[mesh.GpuSlot];
            known.LastUsed = frame;
            return ref known;
        }
        var slot = _free.Count > 0 ? _free.Pop() : _count++;
        if (slot >= _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        ref var entry = ref _entries[slot];
        entry.Native = Upload(mesh);
        entry.Source = mesh;
        entry.LastUsed = frame;
        mesh.GpuOwner = _owner;
        mesh.GpuSlot = slot;
        return ref entry;
    }

    /// <summary>The upload in <paramref name="slot"/>, as given by a mesh's slot after <see cref="Resolve"/>.</summary>
    public ref Entry Slot(int slot) => ref _entries[slot];

    /// <summary>Releases the meshes not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public void ReleaseUnused(long frame, int unusedFrames)
    {
        for (var slot = 0; slot < _count; slot++)
        {
            ref var entry = ref _entries[slot];
            if (entry.Source == null || frame - entry.LastUsed < unusedFrames) continue;
            Release(ref entry);
            _free.Push(slot);
        }
    }

    public void Clear()
    {
        for (var slot = 0; slot < _count; slot++)
        {
            ref var entry = ref _entries[slot];
            if (entry.Source != null) Release(ref entry);
        }
        _count = 0;
        _free.Clear();
    }

    private static void Release(ref Entry entry)
    {
        Raylib.UnloadMesh(entry.Native);
        entry.Source!.GpuSlot = -1;
        entry.Source = null;
        entry.Native = default;
    }

    private static Raylib_cs.Mesh Upload(Mesh mesh)
    {
        var native = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        native.AllocVertices();
        native.AllocNormals();
        native.AllocIndices();
        mesh.Positions.CopyTo(native.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(native.NormalsAs<Vector3>());
        var indices = native.IndicesAs<ushort>();
        var source = mesh.Indices;
        for (var i = 0; i < source.Length; i++) indices[i] = (ushort)source[i];
        if (mesh.HasColours)
        {
            native.AllocColors();
            var colours = native.ColorsAs<Color>();
            var from = mesh.Colours;
            for (var i = 0; i < from.Length; i++) colours[i] = RaylibRenderer.ToRaylib(from[i]);
        }
        Raylib.UploadMesh(ref native, false);
        return native;
    }
}
