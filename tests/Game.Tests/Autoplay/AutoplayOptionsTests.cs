/*
 * Checks AutoplayOptions.Parse on bare argument lists, with no game session: one table pairs
 * arguments with the parsed size and sweep, the other holds sizes that must throw.
 */
using Scrapline.Autoplay;
using Xunit;

namespace Scrapline.Game.Tests.Autoplay;

/// <summary>The bot's command line: the screen it plays on and the sweeping finger.</summary>
public sealed class AutoplayOptionsTests
{
    /// <summary>
    /// A null size means no --size was given; the last row mixes in --levels to show that neither
    /// order nor other options disturb the two values.
    /// </summary>
    public static TheoryData<string[], (int, int)?, bool> Options => new()
    {
        // arguments → screen size, sweep
        { Array.Empty<string>(), null, false },
        { new[] { "--size", "456x1064" }, (456, 1064), false },
        { new[] { "--sweep", "--size", "1260x540", "--levels", "2" }, (1260, 540), true },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Options_choose_the_screen_and_the_sweep(string[] args, (int, int)? size, bool sweep)
    {
        var options = AutoplayOptions.Parse(args);
        Assert.Equal((size, sweep), (options.Size, options.Sweep));
    }

    /// <summary>
    /// In turn: no separator, no height, a zero, a negative, and a width far past the 1260 accepted
    /// above.
    /// </summary>
    [Theory]
    [InlineData("540")]
    [InlineData("540x")]
    [InlineData("0x960")]
    [InlineData("540x-960")]
    [InlineData("99999x960")]
    public void A_bad_size_is_refused_naming_the_option(string value)
    {
        // Throws matches the exact type, so a subclass such as ArgumentOutOfRangeException would
        // fail here.
        var e = Assert.Throws<ArgumentException>(() => AutoplayOptions.Parse(new[] { "--size", value }));
        Assert.Contains("--size", e.Message);
    }
}
