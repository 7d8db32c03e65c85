using System.Runtime.CompilerServices;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// What a world has to draw: the live renderers, labels and screen layers, kept up to date by the components as
/// they become live or stop being live, so a frame never walks the whole scene to find them.
/// </summary>
internal sealed class DrawRegistry
{
    private static readonly ConditionalWeakTable<World, DrawRegistry> Registries = new();

    public readonly List<MeshRenderer> MeshRenderers = new();
    public readonly List<MeshBatch> MeshBatches = new();
    public readonly List<WorldLabel> Labels = new();
    public readonly List<UI.UiLayer> Layers = new();

    public static DrawRegistry For(World world) => Registries.GetValue(world, static _ => new DrawRegistry());

    public static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
