/*
 * Checks how agents keep to walkable ground: where an unreachable destination ends up, how a path
 * bends, and what happens when the area changes or is cleared. The tests set rectangles on the
 * scene's surface, send an agent off, step a counted number of frames and compare its place and
 * remaining distance with values worked out by hand. xUnit builds a new instance for each test
 * case, so no area or agent carries over from one case to the next.
 */
using System.Numerics;
using Scrapline.Engine.Navigation;
using Xunit;

namespace Scrapline.Engine.Tests.Navigation;

public class WalkableAreaTests
{
    private readonly NavigationScene _scene = new();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>An L of two bars: x 0..10 along z 0..2, and x 8..10 up to z 10. The straight line between its ends leaves it.</summary>
    private static readonly WalkableRect[] Ell = { new(0, 0, 10, 2), new(8, 0, 10, 10) };

    /// <summary>Two separate squares with a gap between them.</summary>
    private static readonly WalkableRect[] Islands = { new(0, 0, 4, 4), new(10, 0, 14, 4) };

    /// <summary>
    /// The agent starts at (1, 0, 1), which decides the region. In the notch, (4, 7) is 5 from the
    /// lower bar but 4 from the upright one, so the path ends at (8, 7). The point (12, 2) is
    /// walkable itself, yet lies on the island the agent can't reach, so it becomes (4, 2).
    /// </summary>
    public static TheoryData<string, WalkableRect[], Vector3, Vector3> Clamps => new()
    {
        // area, agent start, destination asked for → where the path ends
        { "inside", new[] { new WalkableRect(-5, -5, 5, 5) }, new Vector3(1, 0, 1), new Vector3(1, 0, 1) },
        { "past the right edge", new[] { new WalkableRect(-5, -5, 5, 5) }, new Vector3(8, 0, 2), new Vector3(5, 0, 2) },
        { "past a corner", new[] { new WalkableRect(-5, -5, 5, 5) }, new Vector3(-9, 0, -9), new Vector3(-5, 0, -5) },
        { "in the notch of the L", Ell, new Vector3(4, 0, 7), new Vector3(8, 0, 7) },
        { "on the other island", Islands, new Vector3(12, 0, 2), new Vector3(4, 0, 2) },
        { "beyond the other island", Islands, new Vector3(20, 0, -3), new Vector3(4, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void A_destination_off_the_ground_becomes_the_nearest_walkable_point_of_the_agents_region(string where, WalkableRect[] area, Vector3 asked, Vector3 expected)
    {
        _scene.Surface.SetArea(area);
        var agent = _scene.Agent(new Vector3(1, 0, 1), speed: 3f);
        Assert.True(agent.SetDestination(asked), where);
        Near(expected, agent.Destination);

        // 100 frames at 3 units a second allow 30 units of walking, more than any case needs.
        _scene.Step(100);
        Near(expected, agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void Around_a_bend_the_agent_walks_through_the_shared_ground_and_never_leaves_the_area()
    {
        _scene.Surface.SetArea(Ell);
        var agent = _scene.Agent(new Vector3(1, 0, 1), speed: 1.5f);
        agent.SetDestination(new Vector3(9, 0, 9));
        // Into the shared square at (9, 2), the point of it nearest the end, then straight up.
        var expectedLength = MathF.Sqrt(8 * 8 + 1 * 1) + 7;
        // Read before the first step, so the whole bent path must already be planned: √65 + 7 ≈
        // 15.06.
        Assert.Equal(expectedLength, agent.RemainingDistance, 3);

        var frames = 0;
        // The frame limit ends the loop if the agent gets stuck; the position check after it then
        // fails.
        while (agent.RemainingDistance > 0 && frames < 200)
        {
            _scene.Step();
            frames++;
            Assert.True(_scene.Surface.Contains(agent.Transform.Position), $"left the area at {agent.Transform.Position} on frame {frames}");
        }
        Near(new Vector3(9, 0, 9), agent.Transform.Position);
        // Each frame covers 1.5 × 0.1 = 0.15 units, so 15.06 units take 101 frames, the last one a
        // part step. A pause or lost distance at the bend would raise the count.
        Assert.Equal((int)MathF.Ceiling(expectedLength / 0.15f), frames);
    }

    [Fact]
    public void An_agent_placed_off_the_ground_is_put_on_its_nearest_point_when_it_is_sent_somewhere()
    {
        _scene.Surface.SetArea(new WalkableRect(0, 0, 4, 4));
        var agent = _scene.Agent(new Vector3(-3, 0.5f, 1), speed: 1f);
        agent.SetDestination(new Vector3(2, 0, 1));
        // The move happens inside SetDestination, before any step, and keeps the agent's height of
        // 0.5.
        Near(new Vector3(0, 0.5f, 1), agent.Transform.Position);
        // Exactly 2 along the ground; counting the 0.5 of height would give about 2.06.
        Assert.Equal(2f, agent.RemainingDistance, 4);
    }

    [Fact]
    public void When_the_area_changes_under_a_walking_agent_it_plans_again_and_stays_on_the_new_ground()
    {
        var agent = _scene.Agent(Vector3.Zero, speed: 2f);
        agent.SetDestination(new Vector3(10, 0, 0));
        _scene.Step(10);
        Near(new Vector3(2, 0, 0), agent.Transform.Position);

        _scene.Surface.SetArea(new WalkableRect(-1, -1, 5, 1));
        // 30 frames allow 6 units where 3 are left, so the agent has time to run past x = 5 if the
        // old path were still in use.
        _scene.Step(30);
        Near(new Vector3(5, 0, 0), agent.Transform.Position);
        Near(new Vector3(5, 0, 0), agent.Destination);
    }

    [Fact]
    public void With_no_area_set_all_ground_is_walkable_and_clearing_an_area_restores_that()
    {
        Assert.True(_scene.Surface.Contains(new Vector3(1e4f, 0, -1e4f)));
        _scene.Surface.SetArea(new WalkableRect(0, 0, 1, 1));
        Assert.False(_scene.Surface.Contains(new Vector3(2, 0, 0)));
        _scene.Surface.Clear();
        Assert.True(_scene.Surface.Contains(new Vector3(2, 0, 0)));
    }

    /// <summary>
    /// The arguments are minX, minZ, maxX, maxZ: first X reversed, then Z reversed, then a NaN and
    /// an infinity.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(float.NaN, 0f, 1f, 1f)]
    [InlineData(0f, 0f, float.PositiveInfinity, 1f)]
    public void A_rectangle_with_its_corners_the_wrong_way_round_or_not_finite_is_refused(float minX, float minZ, float maxX, float maxZ) =>
        Assert.Throws<ArgumentException>(() => new WalkableRect(minX, minZ, maxX, maxZ));
}
