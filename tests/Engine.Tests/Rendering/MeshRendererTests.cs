/*
 * Checks that a world's DrawRegistry lists just the mesh renderers that are live, and that a
 * MeshBatch can be refilled without allocating. The registry is fetched once per test and read
 * again after each change, so its list must follow components being enabled, objects being
 * activated and objects being destroyed.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Rendering;
using Xunit;

namespace Scrapline.Engine.Tests.Rendering;

public class MeshRendererTests : ProcessStateTest
{
    [Fact]
    public void Only_live_renderers_are_listed_for_drawing()
    {
        var host = new HeadlessHost();
        var registry = DrawRegistry.For(host.World);
        var mesh = new MeshBuilder().AddBox(Vector3.One, Colour.White).Build("box");
        var parent = host.World.CreateObject("parent");
        var obj = host.World.CreateObject("box", parent.Transform);
        var renderer = obj.AddComponent(new MeshRenderer(mesh, new Material("#F3EEE4")));
        Assert.Contains(renderer, registry.MeshRenderers);

        renderer.Enabled = false;
        Assert.DoesNotContain(renderer, registry.MeshRenderers);
        renderer.Enabled = true;
        Assert.Contains(renderer, registry.MeshRenderers);

        // Switching off the parent must reach the child's renderer, although neither the child nor
        // the component is changed itself.
        parent.SetActive(false);
        Assert.DoesNotContain(renderer, registry.MeshRenderers);
        parent.SetActive(true);
        // Asks for exactly one entry, so a renderer added twice by going off and on would fail.
        Assert.Single(registry.MeshRenderers, renderer);

        obj.Destroy();
        // The list is read only after a step has run, giving the world a chance to carry out the
        // destruction.
        host.Step();
        Assert.Empty(registry.MeshRenderers);
    }

    [Fact]
    public void A_renderer_made_on_an_inactive_object_is_listed_once_it_is_activated()
    {
        var host = new HeadlessHost();
        var registry = DrawRegistry.For(host.World);
        var obj = host.World.CreateObject("later", active: false);
        var renderer = obj.AddComponent<MeshRenderer>();
        Assert.Empty(registry.MeshRenderers);
        obj.SetActive(true);
        Assert.Single(registry.MeshRenderers, renderer);
    }

    [Fact]
    public void Each_world_lists_its_own_renderers()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        a.World.CreateObject("a").AddComponent<MeshRenderer>();
        Assert.Single(DrawRegistry.For(a.World).MeshRenderers);
        Assert.Empty(DrawRegistry.For(b.World).MeshRenderers);
    }

    [Fact]
    public void A_batch_reuses_its_copies_without_allocating_once_grown()
    {
        var host = new HeadlessHost();
        var batch = host.World.CreateObject("sparks").AddComponent<MeshBatch>();
        // This first fill grows the storage to 300 copies, so the measured refill shows whether
        // Clear keeps that room.
        for (var i = 0; i < 300; i++) batch.Add(Matrix4x4.CreateTranslation(i, 0, 0), Colour.White);

        var allocated = Allocations.Measure(() =>
        {
            batch.Clear();
            for (var i = 0; i < 300; i++) batch.Add(Matrix4x4.CreateTranslation(0, i, 0), new Colour(1, 0, 0));
        });
        Assert.Equal(0, allocated);

        Assert.Equal(300, batch.Count);
        // M42 is the Y translation, which only the second fill sets; the first moved copies along
        // X and would leave 0 here.
        Assert.Equal(299f, batch.Matrices[299].M42);
        Assert.Equal(new Colour(1, 0, 0), batch.Tints[0]);
    }
}
