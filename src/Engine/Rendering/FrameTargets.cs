using System.Runtime.InteropServices;
using Raylib_cs;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// The off-screen targets a frame is drawn through: at the window's size times the render scale, the world itself
/// (colour and depth), the still picture it is restored from (colour and depth) and the smoothed world (colour); at
/// the window's own size, the composite of the whole frame kept while the view holds (colour). Each is made on first
/// use and again when its size changes. Rectangles are in the targets' pixels
/// with the origin at the top left, as everything else counts them; the copies turn them into GL's bottom-up rows.
/// </summary>
internal sealed unsafe partial class FrameTargets
{
    private const int GlColourBit = 0x4000;
    private const int GlDepthBit = 0x100;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;

    private RenderTexture2D _world;
    private RenderTexture2D _still;
    private RenderTexture2D _smoothed;
    private RenderTexture2D _composite;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Whether the world target holds last frame's picture of the world (only then may a part be redrawn).</summary>
    public bool WorldValid { get; set; }

    /// <summary>Whether the smoothed target holds last frame's world, smoothed.</summary>
    public bool SmoothedValid { get; set; }

    /// <summary>Whether the composite target holds last frame as the window showed it.</summary>
    public bool CompositeValid { get; set; }

    public RenderTexture2D World => _world;

    public RenderTexture2D Still => _still.Id != 0 ? _still : _still = Load(Width, Height, depth: true);

    public RenderTexture2D Smoothed => _smoothed.Id != 0 ? _smoothed : _smoothed = Load(Width, Height, depth: false);

    /// <summary>The whole frame at the window's size, <paramref name="width"/> × <paramref name="height"/>; made again, and forgotten, when that changes.</summary>
    public RenderTexture2D Composite(int width, int height)
    {
        if (_composite.Id != 0 && _composite.Texture.Width == width && _composite.Texture.Height == height) return _composite;
        if (_composite.Id != 0) Raylib.UnloadRenderTexture(_composite);
        CompositeValid = false;
        return _composite = Load(width, height, depth: false);
    }

    /// <summary>Makes the targets <paramref name="width"/> × <paramref name="height"/>; a change of size forgets what they held.</summary>
    public void Ensure(int width, int height)
    {
        if (_world.Id != 0 && width == Width && height == Height) return;
        Unload();
        Width = width;
        Height = height;
        _world = Load(width, height, depth: true);
    }

    /// <summary>Limits drawing into the bound target, <paramref name="targetHeight"/> pixels high, to <paramref name="rect"/> (the whole target when it is empty).</summary>
    public static void Clip(ScreenRect rect, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        if (rect.IsEmpty)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X, targetHeight - rect.Bottom, rect.Width, rect.Height);
    }

    /// <summary>Copies <paramref name="rect"/> of the still picture, colour and depth, into the world target and leaves the world target bound.</summary>
    public void RestoreFromStill(ScreenRect rect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _still.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _world.Id);
        var bottom = Height - rect.Bottom;
        BlitFramebuffer(rect.X, bottom, rect.Right, bottom + rect.Height, rect.X, bottom, rect.Right, bottom + rect.Height, GlColourBit | GlDepthBit);
        Rlgl.EnableFramebuffer(_world.Id);
    }

    /// <summary>Copies a whole target of the window's own size onto the window, leaving the window bound.</summary>
    public void CopyToWindow(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColourBit);
        Rlgl.DisableFramebuffer();
    }

    public void Unload()
    {
        if (_world.Id != 0) Raylib.UnloadRenderTexture(_world);
        if (_still.Id != 0) Raylib.UnloadRenderTexture(_still);
        if (_smoothed.Id != 0) Raylib.UnloadRenderTexture(_smoothed);
        if (_composite.Id != 0) Raylib.UnloadRenderTexture(_composite);
        _world = _still = _smoothed = _composite = default;
        WorldValid = SmoothedValid = CompositeValid = false;
    }

    private static RenderTexture2D Load(int width, int height, bool depth)
    {
        RenderTexture2D target;
        if (depth)
        {
            target = Raylib.LoadRenderTexture(width, height);
        }
        else
        {
            // A colour texture alone: the smoothed frame is never depth tested.
            target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
            Rlgl.EnableFramebuffer(target.Id);
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var complete = Rlgl.FramebufferComplete(target.Id);
            Rlgl.DisableFramebuffer();
            if (!complete) throw new InvalidOperationException($"An off-screen target of {width} × {height} could not be made.");
        }
        if (target.Id == 0 || target.Texture.Id == 0) throw new InvalidOperationException($"An off-screen target of {width} × {height} could not be made.");
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    // rlgl's own copy between the bound read and draw framebuffers (Raylib-cs binds it without its arguments).
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
