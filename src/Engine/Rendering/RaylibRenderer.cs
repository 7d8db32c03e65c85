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
/// then the <see cref="WorldLabel"/>s and the screen layers on top, all into an off-screen frame that is copied to the
/// window through an edge smoothing pass. Meshes are uploaded on first use and kept while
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
    private readonly GpuMeshCache _meshes = new();
    private readonly MeshPass _meshPass;
    private readonly EdgeSmoothing _smoothing = new();
    private readonly PicturePainter _pictures = new();
    private long _frame;

    private Font _font;
    private bool _ownsFont;
    private bool _loaded;

    // Reused every frame: labels to sort by distance.
    private SortItem[] _sortBuffer = new SortItem[64];
    private float[] _sortKeys = new float[64];
    private int[] _sortOrder = new int[64];

    public RaylibRenderer() => _meshPass = new MeshPass(_meshes);

    private struct SortItem
    {
        public object Owner;
        public Vector2 Screen;
        public float Depth;
    }

    /// <summary>
    /// Whether the frame may go through the edge smoothing pass (on by default; off only to measure what it costs).
    /// The quality step may still leave it out.
    /// </summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>
    /// Whether <see cref="ObserveFrameWork"/> steps the quality down and up with the frames' cost (on by default; off
    /// holds the full look, to measure it).
    /// </summary>
    public bool AdaptsQuality { get; set; } = true;

    /// <summary>Steps the look down when frames keep running over their budget and back up when there is room.</summary>
    public QualityController Quality { get; } = new();

    /// <summary>Tells the quality controller what the last frame cost, from its start to its present.</summary>
    public void ObserveFrameWork(float workSeconds)
    {
        if (AdaptsQuality) Quality.Observe(workSeconds);
    }

    /// <summary>Milliseconds the last <see cref="Draw"/> took on the CPU (the GPU may still be working when it returns).</summary>
    public double DrawMilliseconds { get; private set; }

    /// <summary>Draw calls of the 3D pass in the last frame (copies of one mesh are drawn together).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Renderers left out in the last frame because they were outside the camera's view.</summary>
    public int Culled { get; private set; }

    /// <summary>Copies drawn with a simpler version of their mesh in the last frame, because they looked small.</summary>
    public int Simplified { get; private set; }

    /// <summary>Meshes currently on the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Whether a TrueType font was found (otherwise Raylib's small built-in font is used).</summary>
    public bool HasTrueTypeFont => _ownsFont;

    /// <summary>The font every label and screen text uses.</summary>
    internal Font Font => _font;

    /// <summary>Compiles the shader and loads the font; needs an open window.</summary>
    public void Load()
    {
        if (_loaded) return;
        _meshPass.Load();
        _smoothing.Load();
        _pictures.Load();
        LoadFont();
        _loaded = true;
    }

    /// <summary>Draws one frame of <paramref name="world"/>.</summary>
    public void Draw(World world)
    {
        if (!_loaded) throw new InvalidOperationException("RaylibRenderer.Load must be called once the window is open.");
        var started = Stopwatch.GetTimestamp();
        _frame++;

        var size = world.ScreenSize;
        var width = (int)MathF.Max(size.X, 1);
        var height = (int)MathF.Max(size.Y, 1);
        // Pictures first: they draw into textures of their own, outside the frame's target.
        _pictures.Fulfil(world, _meshes, _frame);
        var step = AdaptsQuality ? Quality.Current : QualityController.Steps[0];
        var smooth = SmoothEdges && step.SmoothEdges;
        if (smooth) _smoothing.Begin(width, height);
        var lighting = world.Lighting;
        Raylib.ClearBackground(ToRaylib(lighting.SkyHorizon));
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(lighting.SkyTop), ToRaylib(lighting.SkyHorizon));

        var registry = DrawRegistry.For(world);
        var camera = world.MainCamera;
        DrawCalls = TrianglesDrawn = Culled = Simplified = 0;
        if (camera != null && !camera.IsDestroyed)
        {
            _meshPass.Draw(camera, registry, lighting, _frame, step.SimplerDistance);
            DrawCalls = _meshPass.DrawCalls;
            TrianglesDrawn = _meshPass.Triangles;
            Culled = _meshPass.Culled;
            Simplified = _meshPass.Simplified;
            DrawLabels(camera, registry);
        }
        DrawLayers(registry);
        if (smooth) _smoothing.End();

        if (_frame % 300 == 0) _meshes.ReleaseUnused(_frame, UnusedFramesBeforeUnload);
        DrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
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
            var codepoints = new int[95 + 6];
            for (var i = 0; i < 95; i++) codepoints[i] = 32 + i;
            codepoints[95] = '×';
            codepoints[96] = '·';
            codepoints[97] = '…';
            codepoints[98] = '–';
            codepoints[99] = '°';
            codepoints[100] = '—';
            _font = Raylib.LoadFontEx(path, FontLoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(_font) && _font.GlyphCount > 0)
            {
                _ownsFont = true;
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                return;
            }
        }
        Log.Warning("Font: DejaVu Sans Bold not found (install fonts-dejavu-core), using the built-in font");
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
        _meshes.Clear();
        _meshPass.Unload();
        _smoothing.Unload();
        _pictures.Unload();
        if (_ownsFont) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
