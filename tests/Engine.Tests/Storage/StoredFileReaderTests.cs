/*
 * Checks how StoredFileReader classifies what it finds at a path: text within a byte limit,
 * nothing at all, or something that can't be used. The tests build real files and links in a
 * TempDataFolder, whose disposal removes them, then compare the returned kind and the text or
 * damage message that goes with it.
 */
using System.Text;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Storage;

public class StoredFileReaderTests : ProcessStateTest
{
    /// <summary>
    /// The lengths sit on either side of the 100-byte limit that the test passes, so an off-by-one
    /// in the comparison fails at 100 or at 101.
    /// </summary>
    public static TheoryData<string, int, StoredFileReadKind> Sizes => new()
    {
        { "empty", 0, StoredFileReadKind.Read },
        { "one byte under the limit", 99, StoredFileReadKind.Read },
        { "exactly the limit", 100, StoredFileReadKind.Read },
        { "one byte over the limit", 101, StoredFileReadKind.Unusable },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_regular_file_is_read_whole_up_to_the_limit_and_not_one_byte_more(string size, int length, StoredFileReadKind expected)
    {
        using var folder = new TempDataFolder();
        var path = folder.File("sized.json");
        // ASCII makes one byte of each x, so the string length is also the file size.
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes(new string('x', length)));

        var read = StoredFileReader.ReadText(path, maxBytes: 100);

        Assert.True(expected == read.Kind, $"{size}: {read.Kind} ({read.Damage})");
        if (expected == StoredFileReadKind.Read) Assert.Equal(new string('x', length), read.Text);
        else Assert.Contains("100 bytes", read.Damage);
    }

    [Fact]
    public void Nothing_at_the_path_is_missing_but_a_link_to_nothing_is_damage()
    {
        using var folder = new TempDataFolder();
        var dangling = folder.File("dangling.json");
        // The target is never created, so the link exists while what it names does not; the reader
        // must tell this apart from an empty path.
        File.CreateSymbolicLink(dangling, folder.File("gone.json"));

        Assert.Equal(StoredFileReadKind.Missing, StoredFileReader.ReadText(folder.File("never.json")).Kind);
        Assert.False(StoredFileReader.IsPresent(folder.File("never.json")));
        var read = StoredFileReader.ReadText(dangling);
        Assert.Equal(StoredFileReadKind.Unusable, read.Kind);
        Assert.Contains("gone.json", read.Damage);
        Assert.True(StoredFileReader.IsPresent(dangling));
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read_through()
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(folder.File("real.json"), "{\"a\":\"b\"}");
        File.CreateSymbolicLink(folder.File("link.json"), folder.File("real.json"));

        var read = StoredFileReader.ReadText(folder.File("link.json"));

        Assert.Equal(StoredFileReadKind.Read, read.Kind);
        Assert.Equal("{\"a\":\"b\"}", read.Text);
    }
}
