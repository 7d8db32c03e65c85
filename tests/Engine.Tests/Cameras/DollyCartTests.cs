/*
 * Checks how a DollyCart advances along a Track, in a world stepped by hand through a
 * HeadlessHost. CartOnTrack builds the rail and the cart as two separate objects linked through
 * cart.Track, and the tests then set Position or Speed, step the host and compare the results.
 * Where the cart's place in the world matters, it is checked against the scalar track position, so
 * an error in either the ride or its mapping through the rail's transform shows up. Frames last
 * 0.05 s, so 20 of them make one second.
 */
using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Xunit;

namespace Scrapline.Engine.Tests.Cameras;

public class DollyCartTests
{
    // Frames of 0.05 s keep the sums short; the seed stays untouched, so these tests share no process state.
    private readonly HeadlessHost _host = new(frameTime: 0.05f, seed: null);

    /// <summary>A 20-unit track starting at (1, 0, 2) that runs along world −X (its object turned 90° to the left), with a cart on it.</summary>
    private DollyCart CartOnTrack(float length = 20f)
    {
        var rail = _host.World.CreateObject("rail");
        rail.Transform.LocalPosition = new Vector3(1, 0, 2);
        // A quarter turn about +Y takes the rail's forward, local −Z, to world −X. This is why the
        // expected world points below subtract the track position from X and leave Z at 2.
        rail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var track = rail.AddComponent<Track>();
        track.Length = length;
        var cart = _host.World.CreateObject("cart").AddComponent<DollyCart>();
        cart.Track = track;
        return cart;
    }

    /// <summary>
    /// The tolerance absorbs the rounding that builds up when many 0.05 s frames are added.
    /// </summary>
    private static void Near(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Expected is start + speed × frames × 0.05 × scale, clamped to 0..20. The row starting at 18
    /// would reach 18 + 6 × 1 × 2 = 30 and stops at 20; the row starting at 3 with speed −10 would
    /// reach −7 and stops at 0.
    /// </summary>
    public static TheoryData<float, float, int, float, float> Rides => new()
    {
        // start, speed, frames of 0.05 s, time scale → position
        { 0, 6, 20, 1, 6 },
        { 0, 6, 20, 0.5f, 3 },
        { 0, 6, 20, 0, 0 },
        { 0, 0, 20, 1, 0 },
        { 4, 2.5f, 8, 1, 5 },
        { 0, 30, 20, 1, 20 },
        { 18, 6, 20, 2, 20 },
        { 10, -4, 20, 1, 6 },
        { 3, -10, 20, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void The_cart_rides_speed_times_scaled_time_and_stops_at_either_end(float start, float speed, int frames, float timeScale, float expected)
    {
        var cart = CartOnTrack();
        cart.Position = start;
        cart.Speed = speed;
        _host.World.Clock.TimeScale = timeScale;

        _host.Step(frames);

        Near(expected, cart.Position);
        // Track position p lies p units along world −X from the start.
        Near(new Vector3(1 - expected, 0, 2), cart.Transform.Position);
        // Only the far end counts as the end: the rows that finish at 0, even the one driven back
        // against it, expect false.
        Assert.Equal(expected >= 20, cart.IsAtEnd);
    }

    public static TheoryData<float, float> Placements => new()
    {
        // set to → position
        { 0, 0 }, { 7.5f, 7.5f }, { 20, 20 }, { 25, 20 }, { -3, 0 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Setting_the_position_moves_the_cart_there_at_once_clamped_to_the_track(float setTo, float expected)
    {
        var cart = CartOnTrack();
        _host.Step();

        cart.Position = setTo;

        // No step comes between the setter and these checks, so the setter itself has to clamp the
        // value and move the transform.
        Near(expected, cart.Position);
        Near(new Vector3(1 - expected, 0, 2), cart.Transform.Position);
    }

    [Fact]
    public void A_speed_change_mid_run_goes_on_from_where_the_cart_stands()
    {
        var cart = CartOnTrack();
        cart.Speed = 6;
        _host.Step(10);
        Near(3, cart.Position);

        cart.Speed = 12;
        _host.Step(10);
        // The ride adds up per frame: 3 + 12 × 0.5 s = 9. Multiplying the new speed by the whole
        // second ridden would give 12 instead.
        Near(9, cart.Position);

        cart.Speed = 0;
        _host.Step(10);
        Near(9, cart.Position);
    }

    [Fact]
    public void A_cart_at_the_end_stays_there_until_put_back_at_the_start_and_then_rides_again()
    {
        var cart = CartOnTrack(length: 5);
        cart.Speed = 10;
        // One second at speed 10 would cover 10 units, twice this track, so the cart is held at 5
        // for the later half.
        _host.Step(20);
        Assert.True(cart.IsAtEnd);
        Near(5, cart.Position);

        cart.Position = 0;
        Assert.False(cart.IsAtEnd);
        Near(new Vector3(1, 0, 2), cart.Transform.Position);
        // Speed was not set again, so the cart must have kept its 10 while it stood at the end: 10
        // × 4 × 0.05 s = 2.
        _host.Step(4);
        Near(2, cart.Position);
    }

    [Fact]
    public void What_is_parented_to_the_cart_rides_with_it_facing_along_the_track()
    {
        var cart = CartOnTrack();
        var body = _host.World.CreateObject("body", cart.Transform);
        // Half a unit to the cart's right and one up.
        body.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        cart.Speed = 4;

        _host.Step(20);

        Near(4, cart.Position);
        // Turned with the track, the cart's right (local +X) is world −Z.
        Near(new Vector3(1 - 4, 1, 2 - 0.5f), body.Transform.Position);
        // The body has no rotation of its own, so its forward is the cart's, which has to match
        // the rail's direction.
        Near(new Vector3(-1, 0, 0), body.Transform.Forward);
    }

    [Fact]
    public void A_moved_track_carries_its_cart_along()
    {
        var cart = CartOnTrack();
        cart.Position = 5;
        _host.Step();

        // The cart is not a child of the rail, so the move reaches it through the track reference
        // during the next step, while its track position stays 5.
        cart.Track!.Transform.LocalPosition = new Vector3(1, 3, 10);
        _host.Step();

        Near(new Vector3(1 - 5, 3, 10), cart.Transform.Position);
    }

    [Fact]
    public void A_negative_track_length_is_refused_with_the_track_named()
    {
        var track = _host.World.CreateObject("level rail").AddComponent<Track>();

        // The setter throws on assignment, without a frame having to run, and the object's name in
        // the message tells which track was wrong.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => track.Length = -1);

        Assert.Contains("level rail", error.Message);
    }
}
