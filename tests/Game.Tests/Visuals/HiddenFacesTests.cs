/*
 * Checks how HiddenFaces drops the triangles of a part that lie inside a solid and keeps the rest.
 * Each test describes a solid, adds a shape through it into a MeshBuilder, and then looks at the
 * triangle count, normals or colours that got through. A plain box has 12 triangles, two for each
 * of its six faces, which is the count for an untouched part.
 */
using System.Numerics;
using Scrapline.Engine.Rendering;
using Scrapline.Scene.Models;
using Xunit;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Game.Tests.Visuals;

public sealed class HiddenFacesTests
{
    [Fact]
    public void A_part_inside_a_solid_is_left_out_and_one_outside_is_kept_whole()
    {
        var b = new MeshBuilder();
        var faces = new HiddenFaces().RoundedBox(new Vector3(1f), 0.2f, Matrix4x4.Identity);
        faces.Add(b, p => p.AddBox(new Vector3(0.5f), Colour.White));
        Assert.Equal(0, b.TriangleCount);

        faces.Add(b, p => p.AddBox(new Vector3(0.5f), Colour.White, Pose(new Vector3(2f, 0, 0))));
        Assert.Equal(12, b.TriangleCount);
    }

    [Fact]
    public void A_part_sticking_out_of_a_solid_keeps_the_faces_that_reach_out_and_those_flush_with_its_surface()
    {
        var b = new MeshBuilder();
        // Half inside: the end cap inside goes, the cap outside and the sides stay.
        new HiddenFaces().Below(0f).Add(b, p => p.AddCylinder(0.2f, 1f, Colour.White, segments: 8));
        // Eight sides of two triangles plus one cap of eight give 24; with both caps it would be
        // 32. The normals then show that the lower cap is the one missing.
        Assert.Equal(8 * 2 + 8, b.TriangleCount);
        Assert.All(b.Build("probe").Normals.ToArray(), n => Assert.True(n.Y > -0.99f, $"a downward face {n} was kept"));

        // Standing on the floor, the bottom is flush with the floor's surface: kept, the solid is tested a hair smaller.
        var flush = new MeshBuilder();
        new HiddenFaces().Below(0f).Add(flush, p => p.AddBox(new Vector3(1f), Colour.White, Pose(new Vector3(0, 0.5f, 0))));
        Assert.Equal(12, flush.TriangleCount);
    }

    [Fact]
    public void A_trimmed_part_keeps_its_vertex_colours()
    {
        var b = new MeshBuilder();
        var red = Colour.Parse("#E8553D");
        // The box spans y = -0.3 to 0.7, so its bottom face is inside the solid and the part
        // really is trimmed.
        new HiddenFaces().Below(0f).Add(b, p => p.AddBox(new Vector3(1f), red, Pose(new Vector3(0, 0.2f, 0))));
        Assert.Equal(new[] { MeshProbe.Hex(red) }, MeshProbe.Colours(b.Build("probe")));
    }
}
