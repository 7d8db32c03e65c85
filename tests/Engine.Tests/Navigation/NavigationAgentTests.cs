/*
 * Checks how a NavigationAgent walks, turns, stops and gives up its path, using agents made by a
 * NavigationScene and stepped in frames of 0.1 s. The tests follow one pattern: set a destination,
 * step a counted number of frames, then compare position, RemainingDistance or Velocity with
 * values worked out from speed and time. SetDestination fills RemainingDistance at once, while
 * movement needs a Step. Distances are measured on the ground plane, and the agent's own height is
 * kept.
 */
using System.Numerics;
using Scrapline.Engine.Navigation;
using Xunit;

namespace Scrapline.Engine.Tests.Navigation;

public class NavigationAgentTests
{
    private const float Close = 1e-3f;
    private readonly NavigationScene _scene = new();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Close) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// The frame count is (distance − stopping) / (speed × 0.1), rounded up. For 5 units at 0.7
    /// with 0.3 to spare that is 4.7 / 0.07 = 67.1, so 68 frames, and the last step has to be cut
    /// short to end at 0.3.
    /// </summary>
    public static TheoryData<Vector3, float, float, int> Arrivals => new()
    {
        // destination from the origin, speed, stopping distance, frames of 0.1 s until it stops
        { new Vector3(10, 0, 0), 2f, 0f, 50 },
        { new Vector3(10, 0, 0), 2f, 1f, 45 },
        { new Vector3(0, 0, -3), 1f, 0.5f, 25 },
        { new Vector3(3, 0, 4), 5f, 0f, 10 },
        { new Vector3(-6, 0, 8), 4f, 2f, 20 },
        { new Vector3(5, 0, 0), 0.7f, 0.3f, 68 },
        { new Vector3(1.3f, 0, 2.9f), 0.37f, 0.3f, 78 },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void An_agent_walks_at_its_speed_and_stops_at_its_stopping_distance_on_the_expected_frame(Vector3 destination, float speed, float stopping, int frames)
    {
        var agent = _scene.Agent(Vector3.Zero, speed, stopping);
        var distance = destination.Length();
        Assert.True(agent.SetDestination(destination));
        Assert.Equal(distance, agent.RemainingDistance, 4);

        // Stops one frame short, so an agent that arrives early fails here and one that arrives
        // late fails after the next step.
        _scene.Step(frames - 1);
        Assert.Equal(distance - speed * NavigationScene.FrameTime * (frames - 1), agent.RemainingDistance, 3);
        Assert.True(agent.RemainingDistance > stopping + 1e-3f, "arrived a frame early");

        _scene.Step();
        Assert.True(agent.RemainingDistance <= stopping, $"{agent.RemainingDistance} left, more than the stopping distance");
        Assert.Equal(stopping, agent.RemainingDistance, 3);
        // The point on the straight line from the origin that lies the stopping distance before
        // the destination: for (10, 0, 0) and 1 it is (9, 0, 0).
        var stop = destination * ((distance - stopping) / distance);
        Near(stop, agent.Transform.Position);

        _scene.Step(20);
        Near(stop, agent.Transform.Position);
        // Arriving does not drop the path; the agent just stands, with zero velocity.
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    /// <summary>
    /// Three separate ways to hold an agent: its own flag, its speed and the world's clock. None of
    /// them may cost it the path.
    /// </summary>
    public static TheoryData<string, Action<NavigationAgent>> Holds => new()
    {
        { "stopped", a => a.IsStopped = true },
        { "speed zero", a => a.Speed = 0 },
        { "game time frozen", a => a.World.Clock.TimeScale = 0 },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void An_agent_that_is_held_keeps_its_place_and_its_path_then_walks_on_when_released(string why, Action<NavigationAgent> hold)
    {
        var agent = _scene.Agent(Vector3.Zero, speed: 2f);
        agent.SetDestination(new Vector3(0, 0, 10));
        _scene.Step(10);
        var there = agent.Transform.Position;
        Near(new Vector3(0, 0, 2), there);

        hold(agent);
        _scene.Step(10);
        Near(there, agent.Transform.Position);
        Assert.True(agent.HasPath, why);
        Assert.Equal(8f, agent.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Releases all three holds whichever was applied, so one body serves each row.
        agent.IsStopped = false;
        agent.Speed = 2f;
        agent.World.Clock.TimeScale = 1;
        // 8 units at 0.2 a frame take 40 frames. After 39 about 0.2 is left, which shows that the
        // agent did not catch up on the held time.
        _scene.Step(39);
        Assert.True(agent.RemainingDistance > 0.1f);
        _scene.Step();
        Near(new Vector3(0, 0, 10), agent.Transform.Position);
    }

    /// <summary>
    /// Distance is speed × scale × frames × 0.1: at scale 2, five frames give 2 × 2 × 0.5 = 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 2f)]
    [InlineData(0.5f, 10, 1f)]
    [InlineData(2f, 5, 2f)]
    public void Agents_walk_in_scaled_game_time(float timeScale, int frames, float expectedDistance)
    {
        var agent = _scene.Agent(Vector3.Zero, speed: 2f);
        _scene.Host.World.Clock.TimeScale = timeScale;
        agent.SetDestination(new Vector3(100, 0, 0));
        _scene.Step(frames);
        Near(new Vector3(expectedDistance, 0, 0), agent.Transform.Position);
        // Velocity is per second of game time, so it reads the agent's speed whatever the scale.
        Near(new Vector3(2f, 0, 0), agent.Velocity);
    }

    [Fact]
    public void Disabling_an_agent_leaves_it_where_it_stands_and_drops_its_path()
    {
        var agent = _scene.Agent(new Vector3(1, 0, 1), speed: 2f);
        agent.SetDestination(new Vector3(1, 0, 11));
        _scene.Step(5);
        var there = agent.Transform.Position;

        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        _scene.Step(10);
        Near(there, agent.Transform.Position);

        // Enabling it again must not revive the old path; the agent waits for a new destination.
        agent.Enabled = true;
        _scene.Step(10);
        Near(there, agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void The_agent_keeps_its_height_and_ignores_the_height_of_its_destination()
    {
        var agent = _scene.Agent(new Vector3(0, 1.5f, 0), speed: 10f);
        agent.SetDestination(new Vector3(4, 7, 3));
        // Only X and Z count: (4, 3) is 5 long, and the height difference of 5.5 is left out. The
        // stored destination takes the agent's height of 1.5 in place of 7.
        Assert.Equal(5f, agent.RemainingDistance, 4);
        Near(new Vector3(4, 1.5f, 3), agent.Destination);
        _scene.Step(5);
        Near(new Vector3(4, 1.5f, 3), agent.Transform.Position);
    }

    /// <summary>
    /// The turn per frame is the angular speed × 0.1, so 90 gives 9° a frame. Thirty frames would
    /// allow 270° and 1000 would allow 100° in one frame, yet both rows stop at −90° without
    /// overshooting.
    /// </summary>
    [Theory]
    [InlineData(90f, 1, -9f)]
    [InlineData(90f, 5, -45f)]
    [InlineData(90f, 10, -90f)]
    [InlineData(90f, 30, -90f)]
    [InlineData(1000f, 1, -90f)]
    public void An_agent_turns_toward_where_it_walks_at_its_angular_speed(float degreesPerSecond, int frames, float expectedYawDegrees)
    {
        // Facing −Z at the start; walking along +X needs a quarter turn clockwise seen from above (yaw −90°).
        var agent = _scene.Agent(Vector3.Zero, speed: 1f);
        agent.AngularSpeed = degreesPerSecond;
        agent.SetDestination(new Vector3(100, 0, 0));
        _scene.Step(frames);

        var yaw = expectedYawDegrees * MathF.PI / 180f;
        // Turns the yaw into a forward vector: 0 gives (0, 0, −1) and −90° gives (1, 0, 0), the
        // walking direction.
        Near(new Vector3(-MathF.Sin(yaw), 0, -MathF.Cos(yaw)), agent.Transform.Forward);
    }

    [Fact]
    public void An_agent_told_not_to_turn_keeps_its_rotation()
    {
        var agent = _scene.Agent(Vector3.Zero, speed: 1f);
        agent.UpdateRotation = false;
        agent.SetDestination(new Vector3(100, 0, 0));
        _scene.Step(10);
        Near(-Vector3.UnitZ, agent.Transform.Forward);
        // Walking does not depend on facing: the agent moves sideways at full speed.
        Near(new Vector3(1, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void A_new_destination_replaces_the_old_path_from_where_the_agent_stands()
    {
        var agent = _scene.Agent(Vector3.Zero, speed: 2f);
        agent.SetDestination(new Vector3(10, 0, 0));
        _scene.Step(10);
        agent.SetDestination(new Vector3(2, 0, 3));
        // The agent stands at (2, 0, 0) by now, so 3 units are left. Measured from its starting
        // point it would be about 3.6.
        Assert.Equal(3f, agent.RemainingDistance, 3);
        _scene.Step(15);
        Near(new Vector3(2, 0, 3), agent.Transform.Position);
    }

    [Fact]
    public void An_agent_under_a_moved_parent_walks_to_the_world_point_it_was_given()
    {
        var parent = _scene.Host.World.CreateObject("holder");
        parent.Transform.Position = new Vector3(5, 0, 5);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var agent = _scene.Agent(Vector3.Zero);
        // The parent is both shifted and turned, so an agent that mixed up local and world
        // coordinates would end somewhere else. Keeping the world pose leaves it at the origin, 5
        // units from its goal.
        agent.Transform.SetParent(parent.Transform, keepWorldPose: true);

        agent.SetDestination(new Vector3(3, 0, -4));
        _scene.Step(30);
        Near(new Vector3(3, 0, -4), agent.Transform.Position);
    }
}
