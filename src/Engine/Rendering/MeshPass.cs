using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Scrapline.Engine.Cameras;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// The 3D pass. Every visible copy of a mesh becomes an instance (model matrix, normal matrix, colour) in one buffer
/// uploaded once a frame; opaque copies of the same mesh and the same unlit/emission settings are drawn together in one
/// instanced call, see-through ones one by one from far to near. It talks to rlgl directly: one shader bind for the
/// pass and no per-mesh texture or state churn, which is most of the cost of a draw on a software rasteriser.
/// A frame is prepared once and submitted as often as its targets need: the copies of the still picture, the live
/// ones over it, or all, and where only some pixels are drawn again, only the groups that may cover them.
/// </summary>
internal sealed unsafe class MeshPass
{
    /// <summary>Which of the prepared copies a <see cref="Submit"/> draws.</summary>
    public enum CopySet
    {
        All,
        Cached,
        Live,
    }

    // raylib binds "vertexColor" to this attribute slot in every shader it loads.
    private const int VertexColourAttribute = 3;
    private const int GlFloat = 0x1406;
    private static readonly int Stride = sizeof(Instance);

    private readonly GpuMeshCache _meshes;
    private Shader _shader;
    private int _viewProjectionLocation, _unlitLocation, _emissionLocation, _lightDirectionLocation, _lightColourLocation, _skyAmbientLocation, _groundAmbientLocation;

    private Item[] _items = new Item[256];
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private Instance[] _instances = new Instance[256];
    private Group[] _groups = new Group[64];
    private uint _instanceBuffer;
    private int _instanceCapacity;
    private ViewVolume _volume;
    private int _groupCount;
    private int _opaqueCount;
    private int _itemCount;
    private bool _tracking;
    private int _instanceCount;

    public MeshPass(GpuMeshCache meshes) => _meshes = meshes;

    /// <summary>
    /// The field order and sizes are a contract with BindInstances, which hard-codes the byte
    /// offsets: Model at 0, the normals at 64, 76 and 88, Colour at 100, for 116 bytes in all.
    /// Moving or adding a field means changing those offsets too.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        // Our row-vector matrix laid out row by row is, to GLSL, the column-vector model matrix column by column.
        public Matrix4x4 Model;
        public Vector3 Normal0, Normal1, Normal2;
        public Vector4 Colour;
    }

    private struct Item
    {
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 World;
        public Colour Colour;
        public int Slot;
        public float Radius;
        public MeshBatch? Batch;
        public bool Cached;
        public ScreenRect Rect;
    }

    private struct Group
    {
        public int Slot;
        public Material Material;
        public int First;
        public int Count;
        public bool Transparent;
        public bool Cached;
        public ScreenRect Rect;
    }

    public int DrawCalls { get; private set; }
    /// <summary>
    /// Counts the mesh actually drawn, after any simpler one was selected, times its instances.
    /// </summary>
    public int Triangles { get; private set; }
    /// <summary>
    /// Batch copies count one by one when opaque; see-through batches are not tested and so add
    /// nothing here.
    /// </summary>
    public int Culled { get; private set; }
    public int Simplified { get; private set; }

    public void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The lighting shader did not compile; see the GL messages above.");
        _viewProjectionLocation = Raylib.GetShaderLocation(_shader, "viewProjection");
        _unlitLocation = Raylib.GetShaderLocation(_shader, "unlit");
        _emissionLocation = Raylib.GetShaderLocation(_shader, "emission");
        _lightDirectionLocation = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColourLocation = Raylib.GetShaderLocation(_shader, "lightColour");
        _skyAmbientLocation = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _groundAmbientLocation = Raylib.GetShaderLocation(_shader, "groundAmbient");
    }

    /// <summary>
    /// Zeroing the handle and the capacity makes the next Upload allocate a new buffer instead of
    /// writing to the released one.
    /// </summary>
    public void Unload()
    {
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        _instanceCapacity = 0;
        Raylib.UnloadShader(_shader);
    }

    /// <summary>
    /// Gathers this frame's copies: which are seen and with which meshes. With a <paramref name="tracker"/>, every copy
    /// is noted in it, and the copies in its still picture are kept apart from the live ones, each with the pixels it
    /// may cover. Needs no GPU; <see cref="Build"/> then readies them for <see cref="Submit"/>.
    /// </summary>
    internal void Gather(Camera camera, DrawRegistry registry, float simplerDistance, StillTracker? tracker)
    {
        DrawCalls = 0;
        Triangles = 0;
        Culled = 0;
        Simplified = 0;
        _volume = camera.ViewVolume;
        _tracking = tracker != null;
        var screenHeight = camera.ScreenSize.Y;

        var opaque = 0;
        var renderers = registry.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0 || r.Material.IsTransparent) continue;
            var world = r.Transform.WorldMatrix;
            if (!CopySelection.TrySelect(mesh, world, _volume, screenHeight, out var drawn, out var radius, simplerDistance)) { Culled++; continue; }
            if (drawn != mesh) Simplified++;
            tracker?.Track(r, drawn, world, r.Material);
            AddItem(ref opaque, drawn, r.Material, world, r.Material.Colour, null, r, radius);
        }
        var batches = registry.MeshBatches;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Mesh == null || b.Mesh.TriangleCount == 0 || b.Material.IsTransparent) continue;
            var matrices = b.Matrices;
            if (matrices.Length == 0) continue;
            tracker?.Track(b);
            var tints = b.Tints;
            for (var k = 0; k < matrices.Length; k++)
            {
                if (!CopySelection.TrySelect(b.Mesh, matrices[k], _volume, screenHeight, out var drawn, out var radius, simplerDistance)) { Culled++; continue; }
                if (drawn != b.Mesh) Simplified++;
                AddItem(ref opaque, drawn, b.Material, matrices[k], b.Material.Colour * tints[k], null, b, radius);
            }
        }

        // See-through surfaces: each renderer, or each batch as a whole.
        var transparent = opaque;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0 || !r.Material.IsTransparent) continue;
            var world = r.Transform.WorldMatrix;
            if (!CopySelection.TrySelect(mesh, world, _volume, screenHeight, out var drawn, out _, simplerDistance)) { Culled++; continue; }
            tracker?.Track(r, drawn, world, r.Material);
            AddItem(ref transparent, drawn, r.Material, world, r.Material.Colour, null, r);
        }
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Mesh == null || b.Mesh.TriangleCount == 0 || !b.Material.IsTransparent || b.Count == 0) continue;
            tracker?.Track(b);
            AddItem(ref transparent, b.Mesh, b.Material, b.Transform.WorldMatrix, b.Material.Colour, b, b);
        }
        _opaqueCount = opaque;
        _itemCount = transparent;
    }

    /// <summary>
    /// Uploads the gathered copies' meshes, sorts the copies into groups and uploads their instances; <see cref="Submit"/>
    /// then draws all of them or a part, as often as the frame's targets need.
    /// </summary>
    public void Build(long frame)
    {
        var opaque = _opaqueCount;
        var transparent = _itemCount;
        for (var k = 0; k < transparent; k++)
        {
            ref var item = ref _items[k];
            _meshes.Resolve(item.Mesh, frame);
            item.Slot = item.Mesh.GpuSlot;
        }

        // Opaque copies: those of the still picture apart from the live ones, each part sorted small before large, then
        // by mesh and shading switches, so that alike copies sit side by side and big surfaces (the ground) come last,
        // when the depth test already hides most of their pixels.
        for (var k = 0; k < opaque; k++)
        {
            ref var item = ref _items[k];
            var size = Math.Clamp((long)(item.Radius * 4f), 0L, 0xFFFFL);
            var live = item.Cached ? 0L : 1L;
            _keys[k] = (live << 60) | (size << 40) | ((long)item.Slot << 2) | (item.Material.Unlit ? 2L : 0L) | (item.Material.Emission == Colour.Black ? 0L : 1L);
            _order[k] = k;
        }
        Array.Sort(_keys, _order, 0, opaque);

        var groups = 0;
        var instances = 0;
        for (var k = 0; k < opaque; k++)
        {
            ref var item = ref _items[_order[k]];
            var previous = groups > 0 ? _groups[groups - 1] : default;
            if (groups == 0 || previous.Slot != item.Slot || previous.Cached != item.Cached || !SameShading(previous.Material, item.Material))
                AddGroup(ref groups, item.Slot, item.Material, instances, transparent: false, item.Cached);
            WriteInstance(instances++, item.World, item.Colour);
            ref var group = ref _groups[groups - 1];
            group.Count++;
            group.Rect = group.Rect.Union(item.Rect);
        }

        // See-through surfaces from far to near.
        var transparentStart = opaque;
        for (var k = transparentStart; k < transparent; k++)
        {
            // Far first: the larger the depth, the smaller the key.
            _keys[k - transparentStart] = -(long)(_volume.DepthOf(_items[k].World.Translation) * 1000f);
            _order[k - transparentStart] = k;
        }
        Array.Sort(_keys, _order, 0, transparent - transparentStart);
        for (var k = 0; k < transparent - transparentStart; k++)
        {
            ref var item = ref _items[_order[k]];
            AddGroup(ref groups, item.Slot, item.Material, instances, transparent: true, cached: false);
            _groups[groups - 1].Rect = item.Rect;
            if (item.Batch is MeshBatch batch)
            {
                var matrices = batch.Matrices;
                var tints = batch.Tints;
                for (var c = 0; c < matrices.Length; c++) WriteInstance(instances++, matrices[c], item.Colour * tints[c]);
                _groups[groups - 1].Count = matrices.Length;
            }
            else
            {
                WriteInstance(instances++, item.World, item.Colour);
                _groups[groups - 1].Count = 1;
            }
        }

        Array.Clear(_items, 0, transparent);
        _groupCount = groups;
        _instanceCount = instances;
        if (instances > 0) Upload(instances);
    }

    /// <summary>
    /// Draws the prepared groups of <paramref name="set"/> into the current target; with a non-empty
    /// <paramref name="clip"/>, only those that may cover a pixel of it (the caller limits drawing to it).
    /// </summary>
    public void Submit(Camera camera, SceneLighting lights, CopySet set, ScreenRect clip = default)
    {
        if (_instanceCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProjectionLocation, Matrix4x4.Transpose(camera.ViewMatrix * camera.ProjectionMatrix));
        SetVec3(_lightDirectionLocation, Vector3.Normalize(lights.LightDirection));
        SetVec3(_lightColourLocation, Rgb(lights.LightColour));
        SetVec3(_skyAmbientLocation, Rgb(lights.SkyAmbient));
        SetVec3(_groundAmbientLocation, Rgb(lights.GroundAmbient));
        // Meshes without vertex colours read the generic attribute: white, so the instance colour shows as it is.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(VertexColourAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);

        var lastUnlit = -1f;
        var lastEmission = new Colour(-1, -1, -1);
        var depthMask = true;
        for (var g = 0; g < _groupCount; g++)
        {
            ref var group = ref _groups[g];
            if (set == CopySet.Cached && !group.Cached) continue;
            if (set == CopySet.Live && group.Cached) continue;
            if (!clip.IsEmpty && !clip.Intersects(group.Rect)) continue;
            if (group.Transparent == depthMask)
            {
                depthMask = !group.Transparent;
                if (depthMask) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
            }
            var unlit = group.Material.Unlit ? 1f : 0f;
            if (unlit != lastUnlit)
            {
                lastUnlit = unlit;
                Rlgl.SetUniform(_unlitLocation, &unlit, (int)ShaderUniformDataType.Float, 1);
            }
            var emission = group.Material.Emission;
            if (emission != lastEmission)
            {
                lastEmission = emission;
                SetVec3(_emissionLocation, Rgb(emission));
            }
            ref var mesh = ref _meshes.Slot(group.Slot);
            Rlgl.EnableVertexArray(mesh.Native.VaoId);
            BindInstances(group.First);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.Native.TriangleCount * 3, null, group.Count);
            DrawCalls++;
            Triangles += mesh.Native.TriangleCount * group.Count;
        }
        if (!depthMask) Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Drops the groups' references to materials once the frame is drawn.</summary>
    public void Finish()
    {
        Array.Clear(_groups, 0, _groupCount);
        _groupCount = 0;
        _instanceCount = 0;
    }

    // Points the instance attributes of the bound vertex array at this group's part of the instance buffer.
    private void BindInstances(int first)
    {
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        // In bytes: a group starting at instance 10 begins at 1160.
        var offset = first * Stride;
        for (uint column = 0; column < 4; column++) Attribute(LitShader.ModelLocation + column, 4, offset + (int)column * 16);
        for (uint column = 0; column < 3; column++) Attribute(LitShader.NormalLocation + column, 3, offset + 64 + (int)column * 12);
        Attribute(LitShader.ColourLocation, 4, offset + 100);
    }

    private static void Attribute(uint location, int components, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        // Divisor 1 advances the attribute once per instance rather than once per vertex.
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private void Upload(int instances)
    {
        if (instances > _instanceCapacity)
        {
            if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
            // At least doubles, so a slowly growing scene seldom reallocates: 301 instances on a
            // capacity of 300 give 600. The old contents need no copying, as the whole used range
            // is written below.
            _instanceCapacity = Math.Max(instances, _instanceCapacity * 2);
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * Stride, true);
        }
        fixed (Instance* data = _instances) Rlgl.UpdateVertexBuffer(_instanceBuffer, data, instances * Stride, 0);
    }

    private void AddItem(ref int count, Mesh mesh, Material material, in Matrix4x4 world, Colour colour, MeshBatch? batch, ITrackedCopy owner, float radius = 0f)
    {
        if (count == _items.Length)
        {
            Array.Resize(ref _items, count * 2);
            Array.Resize(ref _keys, count * 2);
            Array.Resize(ref _order, count * 2);
        }
        ref var item = ref _items[count++];
        item.Mesh = mesh;
        item.Material = material;
        item.World = world;
        item.Colour = colour;
        item.Batch = batch;
        item.Radius = radius;
        // Without a tracker this frame, what the copies last noted belongs to another view.
        ref var drawn = ref owner.Drawn;
        item.Cached = _tracking && drawn.Cached;
        item.Rect = _tracking ? drawn.Rect : default;
    }

    private void AddGroup(ref int count, int slot, Material material, int first, bool transparent, bool cached)
    {
        if (count == _groups.Length) Array.Resize(ref _groups, count * 2);
        _groups[count++] = new Group { Slot = slot, Material = material, First = first, Transparent = transparent, Cached = cached };
    }

    private void WriteInstance(int index, in Matrix4x4 world, Colour colour)
    {
        if (index >= _instances.Length) Array.Resize(ref _instances, Math.Max(index + 1, _instances.Length * 2));
        ref var instance = ref _instances[index];
        instance.Model = world;
        // The inverse-transpose keeps normals square to surfaces under any scale; in GLSL's column-vector terms that
        // is our inverse as it stands, whose columns are written here.
        if (!Matrix4x4.Invert(world, out var inverse)) inverse = Matrix4x4.Identity;
        instance.Normal0 = new Vector3(inverse.M11, inverse.M21, inverse.M31);
        instance.Normal1 = new Vector3(inverse.M12, inverse.M22, inverse.M32);
        instance.Normal2 = new Vector3(inverse.M13, inverse.M23, inverse.M33);
        instance.Colour = new Vector4(colour.R, colour.G, colour.B, colour.A);
    }

    /// <summary>
    /// Colour is left out on purpose: it travels with each instance, so differently coloured
    /// materials can share a call.
    /// </summary>
    private static bool SameShading(Material a, Material b) => a == b || (a.Unlit == b.Unlit && a.Emission == b.Emission);

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);
}
