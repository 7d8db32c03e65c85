using Scrapline.Engine.Input;
using Xunit;

namespace Scrapline.Engine.Tests.Hosts;

/// <summary>
/// What the frames are told of the primary button, poll by poll, from what the window saw between two polls: how many
/// times the button changed and whether it is down now. A click shorter than a frame is a tap in that frame; what one
/// frame can't say (a release and a new press) is said over two, the release first.
/// </summary>
public sealed class PointerEdgesTests
{
    /// <summary>One poll: what the window saw, and what that frame must report ("down", "press", "release", "tap" …).</summary>
    public sealed record Poll(int Changes, bool IsDown, string Reported);

    public static TheoryData<string, Poll[]> Sequences => new()
    {
        { "a click shorter than a frame", new[] { new Poll(2, false, "tap"), new Poll(0, false, "up") } },
        { "a press held over frames, then let go", new[] { new Poll(1, true, "press"), new Poll(0, true, "down"), new Poll(1, false, "release"), new Poll(0, false, "up") } },
        { "let go and pressed again within one frame", new[] { new Poll(1, true, "press"), new Poll(2, true, "release"), new Poll(0, true, "press"), new Poll(0, true, "down") } },
        { "let go and tapped again within one frame", new[] { new Poll(1, true, "press"), new Poll(3, false, "release"), new Poll(0, false, "tap"), new Poll(0, false, "up") } },
        { "a tap and a new press within one frame", new[] { new Poll(3, true, "tap"), new Poll(0, true, "press"), new Poll(0, true, "down") } },
        { "three whole clicks within one frame are one", new[] { new Poll(6, false, "tap"), new Poll(0, false, "up") } },
        { "a window that reads only the state", new[] { new Poll(0, true, "press"), new Poll(0, true, "down"), new Poll(0, false, "release") } },
        { "a change the count missed", new[] { new Poll(1, false, "tap"), new Poll(0, true, "press"), new Poll(0, false, "release") } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_poll_reports_what_one_frame_can_say_and_the_rest_follows_in_order(string what, Poll[] polls)
    {
        var edges = new PointerEdges();

        var reported = polls.Select(p => Name(edges.Poll(p.Changes, p.IsDown))).ToArray();

        Assert.True(polls.Select(p => p.Reported).SequenceEqual(reported), $"{what}: reported {string.Join(", ", reported)}");
    }

    [Fact]
    public void A_reset_forgets_a_button_held_in_the_last_window()
    {
        var edges = new PointerEdges();
        edges.Poll(1, true);

        edges.Reset();

        Assert.False(edges.IsDown);
        Assert.Equal("tap", Name(edges.Poll(2, false)));
    }

    private static string Name((bool IsDown, bool Pressed, bool Released) frame) => frame switch
    {
        (false, true, true) => "tap",
        (true, true, false) => "press",
        (false, false, true) => "release",
        (true, false, false) => "down",
        (false, false, false) => "up",
        _ => $"impossible {frame}",
    };
}
