/*
 * Runs DamagedFileRecovery.Read on real files in a temporary folder, with a scripted decoder that
 * takes its answer from the text it is given. A row of Cases therefore sets both the disk and the
 * decoder. The test writes the files, reads once, and then checks either a quiet result or one
 * damage line together with the file moved aside.
 */
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Storage;

/// <summary>The recovery rules on their own, with a decoder whose every answer the test chooses.</summary>
public class DamagedFileRecoveryTests : ProcessStateTest
{
    /// <summary>"good:x" decodes to x, "throw" throws; salvage keeps the text, or throws when it says "salvage throws".</summary>
    private sealed class ScriptedDecoder : IStoredFileDecoder<string>
    {
        public bool TryDecode(string text, out string value, out string damage)
        {
            if (text == "throw") throw new FormatException("the decoder broke");
            // The value is what follows the five characters of the prefix, so "good:now" gives
            // "now"; a bare "good:" gives an empty value and counts as damaged.
            value = text.StartsWith("good:", StringComparison.Ordinal) ? text[5..] : "";
            damage = value.Length > 0 ? "" : "it is not good";
            return value.Length > 0;
        }

        public string Salvage(string text, out string kept)
        {
            if (text.Contains("salvage throws", StringComparison.Ordinal)) throw new FormatException("salvage broke too");
            kept = "kept the scraps";
            return "scraps of " + text;
        }
    }

    /// <summary>
    /// Null means that the file is not written. In the first row a good backup exists and the
    /// outcome is still Missing: a backup stands in for a damaged file, not for an absent one.
    /// </summary>
    public static TheoryData<string?, string?, StoredFileOutcome, string?, string[]> Cases => new()
    {
        { null, "good:old", StoredFileOutcome.Missing, null, [] },
        { "good:now", "good:old", StoredFileOutcome.Loaded, "now", [] },
        { "bad", "good:old", StoredFileOutcome.LoadedBackup, "old", ["(it is not good)", "loaded the backup"] },
        { "throw", null, StoredFileOutcome.Salvaged, "scraps of throw", ["could not be decoded: the decoder broke", "there is no backup", "kept the scraps"] },
        { "bad", "throw", StoredFileOutcome.Salvaged, "scraps of bad", ["(it is not good)", "is damaged too (it could not be decoded: the decoder broke)"] },
        { "bad", "also bad", StoredFileOutcome.Salvaged, "scraps of bad", ["is damaged too (it is not good)"] },
        { "bad, salvage throws", null, StoredFileOutcome.Salvaged, null, ["nothing could be kept (salvage broke too)"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_and_its_backup_give_one_outcome_and_at_most_one_line_however_the_decoder_answers(
        string? main, string? backup, StoredFileOutcome outcome, string? value, string[] lineParts)
    {
        using var folder = new TempDataFolder();
        var path = folder.File("data.json");
        if (main != null) File.WriteAllText(path, main);
        if (backup != null) File.WriteAllText(SafeFile.BackupPathOf(path), backup);

        var read = DamagedFileRecovery.Read("Data file", path, new ScriptedDecoder());

        Assert.Equal(outcome, read.Outcome);
        Assert.Equal(value, read.Value);
        // Read hands its message back in ErrorLine and writes nothing to the log itself.
        Assert.Empty(folder.Lines);
        if (lineParts.Length == 0)
        {
            Assert.Null(read.ErrorLine);
            Assert.Null(read.AsidePath);
            return;
        }
        Assert.StartsWith($"Data file '{path}' is damaged", read.ErrorLine);
        foreach (var part in lineParts) Assert.Contains(part, read.ErrorLine);
        // The file aside must hold the text exactly as written, even when the backup was loaded or
        // nothing could be salvaged.
        Assert.Equal(main, File.ReadAllText(read.AsidePath!));
        Assert.Contains(read.AsidePath!, read.ErrorLine);
        Assert.True(read.ShouldRewrite);
    }
}
