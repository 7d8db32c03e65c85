/*
 * Lets a child process save round after round, kills it after a short random delay and reads back
 * what it left, twelve times over on one folder. The values in a save are derived from its round
 * number, so a file that mixes two rounds shows up as a mismatch. The save is read by loading a
 * player, the preferences through a new store, and the backup as plain JSON.
 */
using System.Diagnostics;
using System.Text.Json;
using Core.Storage;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Storage;
using Scrapline.SaveTorture;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

/// <summary>
/// A real process, killed while it saves in a loop, must leave the save file and the preference file whole: each
/// holds exactly one round's values. Writing in place (truncate, then write) fails this within a few kills.
/// </summary>
public sealed class KilledWriterTests : ProcessStateTest
{
    /// <summary>
    /// Handed to the child as an argument and compared with the board read back, so both sides use
    /// the same size.
    /// </summary>
    private const int BoardSize = 2000;

    private readonly PersistenceFixture _fx;

    public KilledWriterTests()
    {
        _fx = new PersistenceFixture();
    }

    public override void Dispose()
    {
        _fx.Dispose();
        base.Dispose();
    }

    private static Process StartWriter(string folder)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "SaveTorture.dll");
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(BoardSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("the save writer did not start");
    }

    private static void WaitUntilReady(Process writer)
    {
        var line = writer.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(60)), "the save writer never reported ready");
        if (line.Result == "ready") return;
        // Killed first, because ReadToEnd waits until the child's error stream closes.
        writer.Kill(entireProcessTree: true);
        Assert.Fail($"the save writer said '{line.Result}': {writer.StandardError.ReadToEnd()}");
    }

    /// <summary>The backup, once there is one, is a whole save of the same round (a kill just before the swap) or an earlier one.</summary>
    private static void AssertWholeBackup(string path, int round)
    {
        // Only the first round may lack a backup, having no earlier save to keep. From round 2 on,
        // a missing file makes the read below throw.
        if (round == 1 && !File.Exists(path)) return;
        using var backup = JsonDocument.Parse(File.ReadAllText(path));
        var level = backup.RootElement.GetProperty("LevelProgression").GetProperty("CurrentLevel").GetInt32();
        var wallet = backup.RootElement.GetProperty("Wallet");
        Assert.True(level <= round, $"a backup of round {level} beside a save of round {round}");
        Assert.Equal(level, wallet.GetProperty("Dollars").GetInt32());
        Assert.Equal(Round.Gemstones(level), wallet.GetProperty("Gemstone").GetInt32());
    }

    [Fact]
    public void A_writer_killed_at_random_moments_never_leaves_a_damaged_save_or_preference_file()
    {
        // The fixed seed repeats the same delays, 0 to 59 ms, but where in a save each kill lands
        // still varies.
        var random = new Random(61);
        for (var kill = 0; kill < 12; kill++)
        {
            using (var writer = StartWriter(_fx.Folder))
            {
                WaitUntilReady(writer);
                Thread.Sleep(random.Next(0, 60));
                writer.Kill(entireProcessTree: true);
                // Kill only asks for the end; the files may be read once the process is really
                // gone.
                writer.WaitForExit();
            }
            // Drops the lines of earlier passes, so the error check at the end speaks for this
            // kill alone.
            _fx.Lines.Clear();

            var values = PlayerValues.Of(_fx.Relaunch());
            var round = values.Level;
            Assert.True(round >= 1, $"kill {kill}: the save file was lost");
            // For round 7 this expects level 7, Round.Gemstones(7), 7 again, and false because 7
            // is odd.
            Assert.Equal(new PlayerValues(round, Round.Gemstones(round), round, round % 2 == 0), values);

            // The store in memory may hold the previous pass's values; clearing it forces a read
            // from the file.
            EngineFacade.Preferences = null;
            var preferences = EngineFacade.Preferences;
            var saved = int.Parse(preferences.GetString(Round.CounterKey, "0"), System.Globalization.CultureInfo.InvariantCulture);
            // The two files are written one after the other, so a kill in between leaves the
            // preferences one round behind: 7 beside a save of 8 is fine, 9 is not.
            Assert.True(saved == round || saved == round - 1, $"kill {kill}: preferences of round {saved} beside a save of round {round}");
            var board = ItemSaveDataJson.Read(preferences.GetString(ItemSaveDataJson.ItemsKey));
            Assert.Equal(BoardSize, board.Count);
            // Compared with the preferences' own round, not the save's: counter and board share
            // one file and must agree.
            for (var i = 0; i < board.Count; i++) Assert.Equal(Round.Item(saved, i), board[i]);

            AssertWholeBackup(_fx.BackupPath, round);

            Assert.Empty(_fx.Errors);
            Assert.Empty(_fx.AsideFiles(_fx.SavePath));
        }
    }
}
