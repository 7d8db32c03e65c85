/*
 * Covers reading colours from hex text, writing them back, and the blending arithmetic. Parsing
 * accepts six or eight digits in either case, with the # and surrounding spaces optional, and six
 * digits mean full alpha.
 */
using Scrapline.Engine.Rendering;
using Xunit;

namespace Scrapline.Engine.Tests.Rendering;

public class ColourTests
{
    [Theory]
    [InlineData("#7EC8F2", 0x7E, 0xC8, 0xF2, 0xFF)]
    [InlineData("#cdebfa", 0xCD, 0xEB, 0xFA, 0xFF)]
    [InlineData("#00000033", 0x00, 0x00, 0x00, 0x33)]
    [InlineData("FF8A1F", 0xFF, 0x8A, 0x1F, 0xFF)]
    [InlineData(" #FFFFFFF2 ", 0xFF, 0xFF, 0xFF, 0xF2)]
    public void Hex_colours_read_as_their_channel_bytes(string text, int r, int g, int b, int a)
    {
        var colour = Colour.Parse(text);
        Assert.Equal(Colour.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), colour);
        // Channels are held as floats, so converting back must land on the same byte, such as 0x33
        // for an alpha of 51 / 255.
        Assert.Equal((byte)r, Colour.ToByte(colour.R));
        Assert.Equal((byte)a, Colour.ToByte(colour.A));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("#-12345")]
    [InlineData("red")]
    public void Text_that_is_not_a_hex_colour_is_refused_naming_it(string text)
    {
        // "#GG0000" and "#-12345" have the right length, so the characters must be checked too.
        Assert.False(Colour.TryParse(text, out _));
        var error = Assert.Throws<FormatException>(() => Colour.Parse(text));
        Assert.Contains($"'{text}'", error.Message);
    }

    [Fact]
    public void A_colour_writes_back_the_hex_it_was_read_from()
    {
        Assert.Equal("#4A4F5CFF", Colour.Parse("#4A4F5C").ToHex());
        Assert.Equal("#00000033", Colour.Parse("#00000033").ToString());
    }

    [Fact]
    public void Lerp_clamps_and_tint_multiplies_channel_by_channel()
    {
        var from = new Colour(0, 0.5f, 1, 1);
        var to = new Colour(1, 0.5f, 0, 0);
        Assert.Equal(new Colour(0.25f, 0.5f, 0.75f, 0.75f), Colour.Lerp(from, to, 0.25f));
        // A factor of 7 counts as 1 and gives the end colour exactly.
        Assert.Equal(to, Colour.Lerp(from, to, 7));
        // Alpha is multiplied like the other channels: 1 × 0.5 = 0.5.
        Assert.Equal(new Colour(0.5f, 0.25f, 0.5f, 0.5f), new Colour(1, 0.5f, 1, 1) * new Colour(0.5f, 0.5f, 0.5f, 0.5f));
    }
}
