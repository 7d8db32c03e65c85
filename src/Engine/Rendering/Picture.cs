using System.Numerics;
using Raylib_cs;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// A small picture of a model: meshes placed relative to the model's root, rendered once into a texture by the
/// window's renderer (under a fixed camera and light that frame the model) and shown by an <see cref="UI.Image"/>.
/// Until it is rendered, and always in the headless host, it is a placeholder that only says what it shows.
/// </summary>
/// <remarks>Ask for the rendering through <see cref="PictureRequests.Request"/>; the renderer fulfils requests before it draws a frame.</remarks>
public sealed class Picture
{
    private readonly List<PicturePart> _parts = new();

    /// <param name="subject">What the picture shows, such as "Gun 2"; tests and logs read it.</param>
    /// <param name="size">Width and height of the texture in pixels.</param>
    public Picture(string subject, int size = 128)
    {
        ArgumentNullException.ThrowIfNull(subject);
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, $"A picture of '{subject}' must be 8 to 1024 pixels wide.");
        Subject = subject;
        Size = size;
    }

    public string Subject { get; }

    /// <summary>Width and height in pixels.</summary>
    public int Size { get; }

    /// <summary>The meshes of the model, in the model's own space.</summary>
    public IReadOnlyList<PicturePart> Parts => _parts;

    /// <summary>Whether a renderer has drawn it into a texture that is still loaded.</summary>
    public bool IsRendered => Texture.Id != 0;

    internal Texture2D Texture;

    /// <summary>Adds a mesh placed by <paramref name="transform"/> and tinted by <paramref name="colour"/>.</summary>
    public Picture AddPart(Mesh mesh, Matrix4x4 transform, Colour colour)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _parts.Add(new PicturePart(mesh, transform, colour));
        return this;
    }

    public override string ToString() => $"picture of {Subject}";
}
