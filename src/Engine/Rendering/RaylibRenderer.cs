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

    /// <summary>Frames shown part by part between two shown whole.</summary>
    public const int WholeShowEvery = 30;

    /// <summary>The smallest render scale a frame is drawn at, held or chosen.</summary>
    public const float SmallestRenderScale = 0.1f;

    private const int FontLoadSize = 64;
    private static int _lastId;

    private readonly int _id = Interlocked.Increment(ref _lastId);
    private readonly GpuMeshCache _meshes = new();
    private readonly MeshPass _meshPass;
    private readonly EdgeSmoothing _smoothing = new();
    private readonly FrameTargets _targets = new();
    private readonly StillTracker _tracker = new();
    private readonly Overlay _overlay = new();
    private readonly DirtyRegion _worldChanges = new();
    private readonly DirtyRegion _windowChanges = new();
    private readonly PartialPresent _partialPresent = new();
    private WorldRoute _route;
    private bool _showParts;
    private bool _backBufferKept;
    private long _partsShown;
    private bool _lastSmooth;
    private RenderTexture2D _worldPicture;
    private readonly PicturePainter _pictures = new();
    private long _frame;
    private bool _lastFrameFromStill;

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

    /// <summary>
    /// Tells the quality controller what the last frame cost, from its start to its present. A frame that redrew only
    /// what changed over the still picture is left out: it says nothing about what drawing the world costs.
    /// </summary>
    public void ObserveFrameWork(float workSeconds)
    {
        if (AdaptsQuality && !_lastFrameFromStill) Quality.Observe(workSeconds);
    }

    /// <summary>Milliseconds the last <see cref="Draw"/> took on the CPU (the GPU may still be working when it returns).</summary>
    public double DrawMilliseconds { get; private set; }

    /// <summary>
    /// Whether a world whose view holds still keeps a still picture of what does not move and draws again only the
    /// pixels where something changed (on by default; off draws every frame whole, to compare).
    /// </summary>
    public bool CachesStill { get; set; } = true;

    /// <summary>
    /// Whether a frame that changed a few pixels shows only those where the platform allows (on by default; off always
    /// swaps the whole frame, to compare).
    /// </summary>
    public bool PresentsParts { get; set; } = true;

    /// <summary>Whether the platform lets a frame show only its changed parts (known once <see cref="Load"/> has run).</summary>
    public bool CanPresentParts => _partialPresent.Available;

    /// <summary>A render scale held whatever the quality controller would choose (null lets it choose), for fair comparisons.</summary>
    public float? FixedRenderScale { get; set; }

    /// <summary>The share of the window's width and height the last frame's world was drawn at (1 is the window's own size).</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>The smallest <see cref="RenderScale"/> a frame has been drawn at so far.</summary>
    public float LowestRenderScale { get; private set; } = 1f;

    /// <summary>The most triangles a frame has drawn so far.</summary>
    public int BusiestTriangles { get; private set; }

    /// <summary>The draw calls of the frame that drew <see cref="BusiestTriangles"/>.</summary>
    public int BusiestDrawCalls { get; private set; }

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
        _partialPresent.Load();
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
        Quality.FitTo(width, height);
        var step = AdaptsQuality ? Quality.Current : QualityController.Steps[0];
        var smooth = SmoothEdges && step.SmoothEdges;
        RenderScale = Math.Clamp(FixedRenderScale ?? (AdaptsQuality ? Quality.RenderScale : 1f), SmallestRenderScale, 1f);
        LowestRenderScale = MathF.Min(LowestRenderScale, RenderScale);
        var lighting = world.Lighting;
        var registry = DrawRegistry.For(world);
        var camera = world.MainCamera;
        DrawCalls = TrianglesDrawn = Culled = Simplified = 0;
        _lastFrameFromStill = false;
        var kind = FrameKind.Whole;
        if (camera == null || camera.IsDestroyed)
        {
            _tracker.Forget();
            _targets.WorldValid = _targets.SmoothedValid = false;
            DrawSky(lighting, width, height);
            _route = WorldRoute.Drawn;
        }
        else
        {
            kind = DrawWorld(camera, registry, lighting, step, smooth, width, height);
        }
        WriteOverlay(world);
        // The kept frame was smoothed, or not, as the last frame was.
        if (smooth != _lastSmooth) _targets.CompositeValid = _backBufferKept = false;
        _lastSmooth = smooth;
        Compose(kind, width, height);

        if (TrianglesDrawn > BusiestTriangles)
        {
            BusiestTriangles = TrianglesDrawn;
            BusiestDrawCalls = DrawCalls;
        }
        if (_frame % 300 == 0) _meshes.ReleaseUnused(_frame, UnusedFramesBeforeUnload);
        DrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    // How this frame's world reaches the window.
    private enum WorldRoute
    {
        // Already drawn onto the window.
        Drawn,
        // The world target, smoothed on the way (at the window's own size).
        Smoothed,
        // A finished picture of the world (the world target, or its smoothed copy), filtered up to the window's size.
        Copied,
    }

    // The world's part of the frame: into the world target at the render scale (restored from the still picture and
    // redrawn only where something changed, while the view holds), and smoothed when drawn smaller than the window.
    // Straight onto the window when it changed whole at the window's size and needs no smoothing.
    private FrameKind DrawWorld(Camera camera, DrawRegistry registry, SceneLighting lighting, QualityStep step, bool smooth, int width, int height)
    {
        var (targetWidth, targetHeight) = TargetSize(width, height, RenderScale);
        var kind = Plan(camera, registry, lighting, step.SimplerDistance, targetWidth, targetHeight);
        _meshPass.Build(_frame);
        Culled = _meshPass.Culled;
        Simplified = _meshPass.Simplified;
        var fullSize = targetWidth == width && targetHeight == height;
        _worldChanges.Reset(new ScreenRect(0, 0, targetWidth, targetHeight));

        if (kind == FrameKind.Whole && fullSize && !smooth)
        {
            DrawSky(lighting, width, height);
            _meshPass.Submit(camera, lighting, MeshPass.CopySet.All);
            _targets.WorldValid = _targets.SmoothedValid = false;
            _route = WorldRoute.Drawn;
            CountDrawn();
            _meshPass.Finish();
            return kind;
        }

        _targets.Ensure(targetWidth, targetHeight);
        var partial = kind == FrameKind.Cached && _targets.WorldValid;
        if (partial)
        {
            var redraw = _tracker.CacheRedraw;
            if (!redraw.IsEmpty)
            {
                Raylib.BeginTextureMode(_targets.Still);
                for (var i = 0; i < redraw.Count; i++)
                {
                    FrameTargets.Clip(redraw[i], targetHeight);
                    DrawSky(lighting, targetWidth, targetHeight);
                    _meshPass.Submit(camera, lighting, MeshPass.CopySet.Cached, redraw[i]);
                }
                FrameTargets.Clip(default, targetHeight);
                Raylib.EndTextureMode();
            }
            var dirty = _tracker.Dirty;
            if (!dirty.IsEmpty)
            {
                Raylib.BeginTextureMode(_targets.World);
                for (var i = 0; i < dirty.Count; i++)
                {
                    FrameTargets.Clip(dirty[i], targetHeight);
                    _targets.RestoreFromStill(dirty[i]);
                    _meshPass.Submit(camera, lighting, MeshPass.CopySet.Live, dirty[i]);
                }
                FrameTargets.Clip(default, targetHeight);
                Raylib.EndTextureMode();
            }
            // A pixel smooths differently only near a change.
            for (var i = 0; i < dirty.Count; i++) _worldChanges.Add(dirty[i].Grow(smooth ? EdgeSmoothing.Reach + 1 : 0));
        }
        else
        {
            Raylib.BeginTextureMode(_targets.World);
            DrawSky(lighting, targetWidth, targetHeight);
            _meshPass.Submit(camera, lighting, MeshPass.CopySet.All);
            Raylib.EndTextureMode();
            _worldChanges.AddWhole();
        }
        _targets.WorldValid = true;
        CountDrawn();
        _meshPass.Finish();

        if (!smooth || fullSize)
        {
            // At the window's size the smoothing is done on the way to it.
            _targets.SmoothedValid = false;
            _route = smooth ? WorldRoute.Smoothed : WorldRoute.Copied;
            _worldPicture = _targets.World;
            return kind;
        }
        Raylib.BeginTextureMode(_targets.Smoothed);
        if (partial && _targets.SmoothedValid)
        {
            for (var i = 0; i < _worldChanges.Count; i++)
            {
                FrameTargets.Clip(_worldChanges[i], targetHeight);
                _smoothing.Draw(_targets.World.Texture, targetWidth, targetHeight);
            }
            FrameTargets.Clip(default, targetHeight);
        }
        else
        {
            _smoothing.Draw(_targets.World.Texture, targetWidth, targetHeight);
            _worldChanges.AddWhole();
        }
        Raylib.EndTextureMode();
        _targets.SmoothedValid = true;
        _route = WorldRoute.Copied;
        _worldPicture = _targets.Smoothed;
        return kind;
    }

    // The frame onto the window. While the view holds, only the pixels where the world or the overlay changed are
    // drawn again: into the window's back buffer itself, which then keeps the frame, where only those parts need be
    // shown; otherwise into a composite target kept at the window's size, copied onto the window whole. A frame whose
    // view changed goes straight onto the window.
    private void Compose(FrameKind kind, int width, int height)
    {
        _showParts = false;
        if (kind != FrameKind.Cached)
        {
            _targets.CompositeValid = false;
            _backBufferKept = false;
            if (_route != WorldRoute.Drawn) WorldOntoWindow(width, height);
            _overlay.Draw(this);
            return;
        }
        var inBackBuffer = _partialPresent.Available && PresentsParts;
        var changes = _windowChanges;
        changes.Reset(new ScreenRect(0, 0, width, height));
        var kept = inBackBuffer ? _backBufferKept : _targets.CompositeValid;
        if (!kept)
        {
            changes.AddWhole();
        }
        else
        {
            // A changed pixel of a smaller picture of the world reaches the window pixels its filtering spreads it over.
            var scale = (float)width / _targets.Width;
            for (var i = 0; i < _worldChanges.Count; i++) changes.Add(_worldChanges[i].Grow(_targets.Width == width ? 0 : 1).Scaled(scale));
            _overlay.AddChanges(changes);
        }
        var composite = inBackBuffer ? default : _targets.Composite(width, height);
        if (!changes.IsEmpty)
        {
            if (!inBackBuffer) Raylib.BeginTextureMode(composite);
            for (var i = 0; i < changes.Count; i++)
            {
                FrameTargets.Clip(changes[i], height);
                WorldOnto(width, height);
                _overlay.Draw(this, changes[i]);
            }
            FrameTargets.Clip(default, height);
            if (!inBackBuffer) Raylib.EndTextureMode();
        }
        if (inBackBuffer)
        {
            _backBufferKept = true;
            _showParts = true;
            return;
        }
        _targets.CompositeValid = true;
        _targets.CopyToWindow(composite);
    }

    /// <summary>
    /// Shows the frame drawn since the last call: only its changed parts where the window's back buffer keeps the
    /// frame, otherwise by swapping the buffers (after which the back buffer holds nothing to build on).
    /// </summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        var height = Raylib.GetScreenHeight();
        if (_showParts)
        {
            _showParts = false;
            // Now and then the whole frame, in case the window lost some of what it showed (covered and uncovered).
            if (++_partsShown % WholeShowEvery == 0) _partialPresent.Show(new ScreenRect(0, 0, Raylib.GetScreenWidth(), height), height);
            else for (var i = 0; i < _windowChanges.Count; i++) _partialPresent.Show(_windowChanges[i], height);
            return;
        }
        Raylib.SwapScreenBuffer();
        _backBufferKept = false;
    }

    // The world's picture over the whole window, smoothed on the way or filtered up to it; copied, not blended (its
    // alpha says nothing about the window).
    private void WorldOntoWindow(int width, int height)
    {
        if (_route == WorldRoute.Copied && _worldPicture.Texture.Width == width && _worldPicture.Texture.Height == height)
        {
            _targets.CopyToWindow(_worldPicture);
            return;
        }
        WorldOnto(width, height);
    }

    private void WorldOnto(int width, int height)
    {
        if (_route == WorldRoute.Smoothed)
        {
            _smoothing.Draw(_targets.World.Texture, width, height);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var texture = _worldPicture.Texture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The size of the target a window of <paramref name="width"/> × <paramref name="height"/> draws its world into at <paramref name="scale"/>.</summary>
    internal static (int Width, int Height) TargetSize(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>The tracker of what the frames drew, and what the last plan left to redraw.</summary>
    internal StillTracker Tracker => _tracker;

    /// <summary>
    /// Decides how this frame's world is drawn into a target of <paramref name="targetWidth"/> ×
    /// <paramref name="targetHeight"/>: gathers the copies in view and, while the view holds, notes what changed
    /// (see <see cref="Tracker"/>). Needs no GPU.
    /// </summary>
    internal FrameKind Plan(Camera camera, DrawRegistry registry, SceneLighting lighting, float simplerDistance, int targetWidth, int targetHeight)
    {
        var view = ViewKey.Of(camera, lighting, targetWidth, targetHeight, simplerDistance);
        var kind = _tracker.Begin(view, camera, CachesStill);
        _lastFrameFromStill = kind == FrameKind.Cached && !_tracker.BuildsCache;
        _meshPass.Gather(camera, registry, simplerDistance, kind == FrameKind.Whole ? null : _tracker);
        _tracker.End();
        return kind;
    }

    private void CountDrawn()
    {
        DrawCalls = _meshPass.DrawCalls;
        TrianglesDrawn = _meshPass.Triangles;
    }

    private static void DrawSky(SceneLighting lighting, int width, int height)
    {
        Raylib.ClearBackground(ToRaylib(lighting.SkyHorizon));
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(lighting.SkyTop), ToRaylib(lighting.SkyHorizon));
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

    /// <summary>The overlay, written down for this frame and compared with the last one's (see <see cref="WriteOverlay"/>).</summary>
    internal Overlay Overlay => _overlay;

    /// <summary>Writes down what this frame draws over the world (the labels, then the screen layers); needs no GPU.</summary>
    internal void WriteOverlay(World world)
    {
        _overlay.Begin();
        var registry = DrawRegistry.For(world);
        var camera = world.MainCamera;
        if (camera != null && !camera.IsDestroyed) WriteLabels(camera, registry);
        WriteLayers(registry);
    }

    private void WriteLabels(Camera camera, DrawRegistry registry)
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
                if (label.BadgeOutlineColour is Colour ring) _overlay.Circle(item.Screen, radius + MathF.Max(1.5f, pixels * 0.08f), ToRaylib(ring));
                _overlay.Circle(item.Screen, radius, ToRaylib(badge));
            }
            _overlay.Text(text, item.Screen - measured * 0.5f, pixels, measured, ToRaylib(label.Colour));
        }
        ClearSortBuffer(count);
    }

    private void WriteLayers(DrawRegistry registry)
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
            var painter = new ScreenPainter(this, _overlay, layers[i]);
            layers[i].Traverse(ref painter);
        }
    }

    /// <summary>The size of <paramref name="text"/> at a font size of one pixel (scale it by the size drawn).</summary>
    internal Vector2 Measure(Utf8Text text)
    {
        // Before the font is loaded (a renderer that only plans, as tests run it) texts take no room.
        if (!_loaded) return Vector2.Zero;
        if (text.MeasuredVersion != text.Version || text.MeasuredFont != _id)
        {
            fixed (byte* bytes = text.Bytes)
                text.MeasuredUnitSize = Raylib.MeasureTextEx(_font, (sbyte*)bytes, FontLoadSize, 0) / FontLoadSize;
            text.MeasuredVersion = text.Version;
            text.MeasuredFont = _id;
        }
        return text.MeasuredUnitSize;
    }

    internal void DrawText(Utf8Text text, Vector2 topLeft, float size, Color colour)
    {
        fixed (byte* bytes = text.Bytes)
            Raylib.DrawTextEx(_font, (sbyte*)bytes, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, 0, colour);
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
        _targets.Unload();
        _pictures.Unload();
        if (_ownsFont) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
