using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// Draws a world through Raylib: the sky gradient, every live <see cref="MeshRenderer"/> and <see cref="MeshBatch"/>
/// through <see cref="World.MainCamera"/> with our lighting shader (opaque first, then see-through ones far to near),
/// then the <see cref="WorldLabel"/>s and the screen layers on top. Meshes are uploaded on first use and kept while
/// they are drawn; a mesh unused for <see cref="UnusedFramesBeforeUnload"/> frames is released.
/// Steady-state frames allocate nothing.
/// </summary>
/// <remarks>Call <see cref="Load"/> once the window exists and <see cref="Draw"/> between BeginDrawing and EndDrawing.</remarks>
public sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is released.</summary>
    public const int UnusedFramesBeforeUnload = 600;

    private const int FontLoadSize = 64;
    private static int _lastId;

    private readonly int _id = Interlocked.Increment(ref _lastId);
    private GpuMesh[] _gpu = new GpuMesh[64];
    private int _gpuCount;
    private readonly Stack<int> _freeSlots = new();
    private long _frame;

    // raylib binds "vertexColor" to this attribute slot in every shader it loads.
    private const int VertexColourAttribute = 3;

    private Shader _shader;
    private Font _font;
    private bool _ownsFont;
    private bool _loaded;
    private int _mvpLocation, _normalLocation, _colourLocation, _unlitLocation, _emissionLocation, _lightDirectionLocation, _lightColourLocation, _skyAmbientLocation, _groundAmbientLocation;
    private float _lastUnlit = -1;
    private Colour _lastEmission = new(-1, -1, -1);

    // Reused every frame: see-through surfaces and labels to sort by distance.
    private SortItem[] _sortBuffer = new SortItem[64];
    private float[] _sortKeys = new float[64];
    private int[] _sortOrder = new int[64];

    private uint _lastVao;
    private Matrix4x4 _view;
    private Matrix4x4 _viewProjection;
    private float _tanY, _tanX, _near, _far;

    private struct GpuMesh
    {
        public Raylib_cs.Mesh Native;
        public Mesh? Source;
        public long LastUsed;
    }

    private struct SortItem
    {
        public object Owner;
        public Vector2 Screen;
        public float Depth;
    }

    /// <summary>Top of the sky gradient.</summary>
    public Colour SkyTop { get; set; } = Colour.Parse("#7EC8F2");

    /// <summary>The sky at the horizon (bottom of the screen).</summary>
    public Colour SkyHorizon { get; set; } = Colour.Parse("#CDEBFA");

    /// <summary>The direction the light travels in, in world space: from the upper left, slightly towards the far side.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.55f, -0.8f, -0.35f));

    public Colour LightColour { get; set; } = new(0.62f, 0.6f, 0.56f);

    /// <summary>Ambient light on surfaces facing up.</summary>
    public Colour SkyAmbient { get; set; } = new(0.56f, 0.6f, 0.68f);

    /// <summary>Ambient light on surfaces facing down.</summary>
    public Colour GroundAmbient { get; set; } = new(0.36f, 0.34f, 0.32f);

    /// <summary>Milliseconds the last <see cref="Draw"/> took on the CPU (the GPU may still be working when it returns).</summary>
    public double DrawMilliseconds { get; private set; }

    /// <summary>Meshes drawn in the last frame (including batch copies).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Renderers left out in the last frame because they were outside the camera's view.</summary>
    public int Culled { get; private set; }

    /// <summary>Meshes currently on the GPU.</summary>
    public int UploadedMeshes => _gpuCount - _freeSlots.Count;

    /// <summary>Whether a TrueType font was found (otherwise Raylib's small built-in font is used).</summary>
    public bool HasTrueTypeFont => _ownsFont;

    /// <summary>The font every label and screen text uses.</summary>
    internal Font Font => _font;

    /// <summary>Compiles the shader and loads the font; needs an open window.</summary>
    public void Load()
    {
        if (_loaded) return;
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The lighting shader did not compile; see the GL messages above.");
        _mvpLocation = Raylib.GetShaderLocation(_shader, "mvp");
        _normalLocation = Raylib.GetShaderLocation(_shader, "matNormal");
        _colourLocation = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _unlitLocation = Raylib.GetShaderLocation(_shader, "unlit");
        _emissionLocation = Raylib.GetShaderLocation(_shader, "emission");
        _lightDirectionLocation = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColourLocation = Raylib.GetShaderLocation(_shader, "lightColour");
        _skyAmbientLocation = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _groundAmbientLocation = Raylib.GetShaderLocation(_shader, "groundAmbient");
        LoadFont();
        _loaded = true;
    }

    /// <summary>Draws one frame of <paramref name="world"/>.</summary>
    public void Draw(World world)
    {
        if (!_loaded) throw new InvalidOperationException("RaylibRenderer.Load must be called once the window is open.");
        var started = Stopwatch.GetTimestamp();
        _frame++;
        DrawCalls = 0;
        TrianglesDrawn = 0;
        Culled = 0;

        var size = world.ScreenSize;
        var width = (int)MathF.Max(size.X, 1);
        var height = (int)MathF.Max(size.Y, 1);
        Raylib.ClearBackground(ToRaylib(SkyHorizon));
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(SkyTop), ToRaylib(SkyHorizon));

        var registry = DrawRegistry.For(world);
        var camera = world.MainCamera;
        if (camera != null && !camera.IsDestroyed)
        {
            Draw3D(camera, registry);
            DrawLabels(camera, registry);
        }
        DrawLayers(registry);

        if (_frame % 300 == 0) ReleaseUnused();
        DrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void Draw3D(Camera camera, DrawRegistry registry)
    {
        _view = camera.ViewMatrix;
        _viewProjection = _view * camera.ProjectionMatrix;
        _tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        _tanX = _tanY * camera.Aspect;
        _near = camera.NearClip;
        _far = camera.FarClip;

        // Straight to rlgl rather than DrawMesh: one shader bind for the whole pass and no texture or state churn per
        // mesh, which is most of the cost of a small mesh on a software rasteriser. The matrices are ours, so what is
        // drawn and what ScreenPointToRay picks agree exactly.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableShader(_shader.Id);
        SetFrameUniforms();

        var transparent = 0;
        var renderers = registry.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0) continue;
            var world = r.Transform.WorldMatrix;
            if (!InView(mesh, world, out var depth)) { Culled++; continue; }
            if (r.Material.IsTransparent) { AddSorted(ref transparent, r, Vector2.Zero, depth); continue; }
            DrawMesh(mesh, r.Material, r.Material.Colour, world);
        }

        var batches = registry.MeshBatches;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Mesh == null || b.Count == 0) continue;
            if (b.Material.IsTransparent)
            {
                AddSorted(ref transparent, b, Vector2.Zero, -Vector3.Transform(b.Transform.Position, _view).Z);
                continue;
            }
            DrawBatch(b);
        }

        if (transparent > 0)
        {
            SortFarToNear(transparent);
            Rlgl.DisableDepthMask();
            for (var k = 0; k < transparent; k++)
            {
                var item = _sortBuffer[_sortOrder[k]];
                if (item.Owner is MeshRenderer r) DrawMesh(r.Mesh!, r.Material, r.Material.Colour, r.Transform.WorldMatrix);
                else if (item.Owner is MeshBatch b) DrawBatch(b);
            }
            Rlgl.EnableDepthMask();
            ClearSortBuffer(transparent);
        }

        Rlgl.DisableVertexArray();
        _lastVao = 0;
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }

    private void DrawBatch(MeshBatch batch)
    {
        var matrices = batch.Matrices;
        var tints = batch.Tints;
        var colour = batch.Material.Colour;
        for (var k = 0; k < matrices.Length; k++) DrawMesh(batch.Mesh!, batch.Material, colour * tints[k], matrices[k]);
    }

    private void DrawMesh(Mesh mesh, Material material, Colour colour, in Matrix4x4 world)
    {
        ref var gpu = ref Resolve(mesh);
        // rlgl takes raylib's column-vector matrices: the transpose of ours. For normals the inverse-transpose of the
        // model matrix is wanted, which in that convention is our inverse as it stands.
        Rlgl.SetUniformMatrix(_mvpLocation, Matrix4x4.Transpose(world * _viewProjection));
        Rlgl.SetUniformMatrix(_normalLocation, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        var rgba = new Vector4(colour.R, colour.G, colour.B, colour.A);
        Rlgl.SetUniform(_colourLocation, &rgba, (int)ShaderUniformDataType.Vec4, 1);
        var unlit = material.Unlit ? 1f : 0f;
        if (unlit != _lastUnlit)
        {
            _lastUnlit = unlit;
            Rlgl.SetUniform(_unlitLocation, &unlit, (int)ShaderUniformDataType.Float, 1);
        }
        var emission = material.Emission;
        if (emission != _lastEmission)
        {
            _lastEmission = emission;
            var rgb = Rgb(emission);
            Rlgl.SetUniform(_emissionLocation, &rgb, (int)ShaderUniformDataType.Vec3, 1);
        }
        if (gpu.Native.VaoId != _lastVao)
        {
            Rlgl.EnableVertexArray(gpu.Native.VaoId);
            _lastVao = gpu.Native.VaoId;
        }
        Rlgl.DrawVertexArrayElements(0, gpu.Native.TriangleCount * 3, null);
        DrawCalls++;
        TrianglesDrawn += gpu.Native.TriangleCount;
    }

    private void SetFrameUniforms()
    {
        SetVec3(_lightDirectionLocation, Vector3.Normalize(LightDirection));
        SetVec3(_lightColourLocation, Rgb(LightColour));
        SetVec3(_skyAmbientLocation, Rgb(SkyAmbient));
        SetVec3(_groundAmbientLocation, Rgb(GroundAmbient));
        // Meshes without vertex colours read the generic attribute: white, so the material colour shows as it is.
        var white = Vector4.One;
        Rlgl.SetVertexAttributeDefault(VertexColourAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
        // Another pass may have left the shader with other values.
        _lastUnlit = -1;
        _lastEmission = new Colour(-1, -1, -1);
    }

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    // A sphere around the mesh's bounds against the camera's view volume, in camera space.
    private bool InView(Mesh mesh, in Matrix4x4 world, out float depth)
    {
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        var p = Vector3.Transform(Vector3.Transform(centre, world), _view);
        depth = -p.Z;
        if (depth + radius < _near || depth - radius > _far) return false;
        var sideX = 1f / MathF.Sqrt(1 + _tanX * _tanX);
        var sideY = 1f / MathF.Sqrt(1 + _tanY * _tanY);
        if ((p.X + _tanX * p.Z) * sideX > radius) return false;
        if ((-p.X + _tanX * p.Z) * sideX > radius) return false;
        if ((p.Y + _tanY * p.Z) * sideY > radius) return false;
        if ((-p.Y + _tanY * p.Z) * sideY > radius) return false;
        return true;
    }

    private ref GpuMesh Resolve(Mesh mesh)
    {
        if (mesh.GpuOwner == _id && mesh.GpuSlot >= 0)
        {
            ref var known = ref _gpu[mesh.GpuSlot];
            known.LastUsed = _frame;
            return ref known;
        }
        var slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _gpuCount++;
        if (slot >= _gpu.Length) Array.Resize(ref _gpu, _gpu.Length * 2);
        ref var gpu = ref _gpu[slot];
        gpu.Native = Upload(mesh);
        gpu.Source = mesh;
        gpu.LastUsed = _frame;
        mesh.GpuOwner = _id;
        mesh.GpuSlot = slot;
        return ref gpu;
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
            for (var i = 0; i < from.Length; i++) colours[i] = ToRaylib(from[i]);
        }
        Raylib.UploadMesh(ref native, false);
        return native;
    }

    private void ReleaseUnused()
    {
        for (var slot = 0; slot < _gpuCount; slot++)
        {
            ref var gpu = ref _gpu[slot];
            if (gpu.Source == null || _frame - gpu.LastUsed < UnusedFramesBeforeUnload) continue;
            Raylib.UnloadMesh(gpu.Native);
            gpu.Source.GpuSlot = -1;
            gpu.Source = null;
            gpu.Native = default;
            _freeSlots.Push(slot);
        }
    }

    private void AddSorted(ref int count, object owner, Vector2 screen, float depth)
    {
        if (count == _sortBuffer.Length)
        {
            Array.Resize(ref _sortBuffer, count * 2);
            Array.Resize(ref _sortKeys, count * 2);
            Array.Resize(ref _sortOrder, count * 2);
        }
        _sortBuffer[count] = new SortItem { Owner = owner, Screen = screen, Depth = depth };
        _sortKeys[count] = -depth;
        _sortOrder[count] = count;
        count++;
    }

    // Far first, so nearer things are drawn over them.
    private void SortFarToNear(int count) => Array.Sort(_sortKeys, _sortOrder, 0, count);

    private void ClearSortBuffer(int count) => Array.Clear(_sortBuffer, 0, count);

    private void DrawLabels(Camera camera, DrawRegistry registry)
    {
        var labels = registry.Labels;
        var count = 0;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Content.ByteLength == 0) continue;
            var screen = camera.WorldToScreenPoint(label.WorldPosition);
            if (screen.Z <= camera.NearClip || screen.Z > camera.FarClip) continue;
            AddSorted(ref count, label, new Vector2(screen.X, screen.Y), screen.Z);
        }
        if (count == 0) return;
        SortFarToNear(count);
        for (var k = 0; k < count; k++)
        {
            var item = _sortBuffer[_sortOrder[k]];
            var label = (WorldLabel)item.Owner;
            var pixels = label.PixelSizeFor(camera, item.Depth);
            if (pixels < 1f) continue;
            var text = label.Content;
            var measured = Measure(text) * pixels;
            if (label.BadgeColour is Colour badge)
            {
                var radius = MathF.Max(measured.X, measured.Y * 0.72f) * 0.5f + pixels * 0.3f;
                if (label.BadgeOutlineColour is Colour ring) Raylib.DrawCircleV(item.Screen, radius + MathF.Max(1.5f, pixels * 0.08f), ToRaylib(ring));
                Raylib.DrawCircleV(item.Screen, radius, ToRaylib(badge));
            }
            DrawText(text, item.Screen - measured * 0.5f, pixels, label.Colour);
        }
        ClearSortBuffer(count);
    }

    private void DrawLayers(DrawRegistry registry)
    {
        var layers = registry.Layers;
        // Insertion sort: stable for equal orders and free of allocation; the list is short and nearly always sorted.
        for (var i = 1; i < layers.Count; i++)
        {
            var layer = layers[i];
            var j = i - 1;
            while (j >= 0 && layers[j].SortOrder > layer.SortOrder)
            {
                layers[j + 1] = layers[j];
                j--;
            }
            layers[j + 1] = layer;
        }
        for (var i = 0; i < layers.Count; i++)
        {
            var painter = new ScreenPainter(this, layers[i]);
            layers[i].Traverse(ref painter);
        }
    }

    /// <summary>The size of <paramref name="text"/> at a font size of one pixel (scale it by the size drawn).</summary>
    internal Vector2 Measure(Utf8Text text)
    {
        if (text.MeasuredVersion != text.Version || text.MeasuredFont != _id)
        {
            fixed (byte* bytes = text.Bytes)
                text.MeasuredUnitSize = Raylib.MeasureTextEx(_font, (sbyte*)bytes, FontLoadSize, 0) / FontLoadSize;
            text.MeasuredVersion = text.Version;
            text.MeasuredFont = _id;
        }
        return text.MeasuredUnitSize;
    }

    internal void DrawText(Utf8Text text, Vector2 topLeft, float size, Colour colour)
    {
        fixed (byte* bytes = text.Bytes)
            Raylib.DrawTextEx(_font, (sbyte*)bytes, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, 0, ToRaylib(colour));
    }

    internal static Color ToRaylib(Colour c) => new(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), Colour.ToByte(c.A));

    private void LoadFont()
    {
        var path = FindBoldFont();
        if (path != null)
        {
            // Printable ASCII and the few symbols our texts use.
            var codepoints = new int[95 + 5];
            for (var i = 0; i < 95; i++) codepoints[i] = 32 + i;
            codepoints[95] = '×';
            codepoints[96] = '·';
            codepoints[97] = '…';
            codepoints[98] = '–';
            codepoints[99] = '°';
            _font = Raylib.LoadFontEx(path, FontLoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(_font) && _font.GlyphCount > 0)
            {
                _ownsFont = true;
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                return;
            }
        }
        Log.Info("Font: DejaVu Sans Bold not found, using the built-in font");
        _font = Raylib.GetFontDefault();
    }

    private static string? FindBoldFont()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process == null) return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Releases the GPU copies, the shader and the font; the window must still be open.</summary>
    public void Dispose()
    {
        if (!_loaded) return;
        for (var slot = 0; slot < _gpuCount; slot++)
        {
            ref var gpu = ref _gpu[slot];
            if (gpu.Source == null) continue;
            Raylib.UnloadMesh(gpu.Native);
            gpu.Source.GpuSlot = -1;
            gpu.Source = null;
        }
        _gpuCount = 0;
        _freeSlots.Clear();
        Raylib.UnloadShader(_shader);
        if (_ownsFont) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
