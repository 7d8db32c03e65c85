/*
 * Tests the start through child processes: ChildProcess runs the built game or a small lock
 * holder, and the outcome is read from the exit code, the stderr lines and the files left in the
 * data folder. DataHome goes to the child as the parent of its data folder, so what a test plants
 * in GameData beforehand is what the child finds there. The lock tests also take the lock inside
 * the test process, which puts this process on either side of the contest. A holder has to answer
 * "locked" before anything is started against it.
 */
using Core.PlayerModule;
using Scrapline.Engine.Storage;
using Scrapline.Scene;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// The real executable and real processes, all without a display: a bad content file ends the start with one line
/// and an exit code, not a stack trace, and keeps the last run's log; a game without a display says so in one line
/// and ends; a second copy on the same data folder is turned away without touching it; a copy killed with SIGKILL
/// leaves no lock behind.
/// </summary>
public sealed class ProcessStartTests : ProcessStateTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this root.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("scrapline-process-").FullName;

    private string DataHome => Path.Combine(_root, "data");

    private string GameData => Path.Combine(DataHome, GameLaunch.DataFolderName);

    /// <summary>
    /// The columns are a label for failure messages, the text written to items.json, and a fragment
    /// the error line must contain. The first text breaks off after a comma, so parsing fails; the
    /// third parses but has stage 9, outside 1 to 5, and its message must point to items[0].
    /// </summary>
    public static TheoryData<string, string, string> BadContent => new()
    {
        { "not JSON", "{ \"items\": [ { \"type\": \"Gun\", ", "content/items.json: is not valid JSON" },
        { "an unknown type", "{ \"items\": [ { \"type\": \"Laser\", \"stage\": 1, \"statBonus\": 10 } ] }", "\"Laser\" is not an item type" },
        { "a stage out of range", "{ \"items\": [ { \"type\": \"Gun\", \"stage\": 9, \"statBonus\": 10 } ] }", "content/items.json, items[0] (Gun stage 9): stage must be 1 to 5" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void A_bad_content_file_ends_the_start_with_one_clear_line_an_exit_code_and_the_last_log_kept(string what, string items, string expected)
    {
        // The test overwrites a content file, so it works on a copy and leaves the build output,
        // which other tests run, as it was.
        var game = ChildProcess.CopyGameTo(Path.Combine(_root, "game"));
        File.WriteAllText(Path.Combine(game, "content", "items.json"), items);
        Directory.CreateDirectory(GameData);
        // This has to exist before the run: the failing start must still move it to log.prev.txt
        // before writing its own log.txt.
        File.WriteAllText(Path.Combine(GameData, "log.txt"), "the last run's log\n");

        var run = ChildProcess.RunGame(game, DataHome);

        Assert.True(run.ExitCode == GameLaunch.ContentErrorExitCode, $"{what}: exit code {run.ExitCode}, stderr: {run.Error}");
        var errorLines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A stack trace or a second message would add lines, so exactly one non-empty line also
        // rules those out.
        var line = Assert.Single(errorLines);
        Assert.StartsWith("[error] The game can't start: ", line);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("   at ", run.Error + run.Output);
        Assert.Equal("the last run's log\n", File.ReadAllText(Path.Combine(GameData, "log.prev.txt")));
        Assert.Contains(line, File.ReadAllLines(Path.Combine(GameData, "log.txt")));
    }

    [Fact]
    public void A_content_file_that_is_a_pipe_ends_the_real_start_with_its_one_line_instead_of_waiting_for_ever()
    {
        var game = ChildProcess.CopyGameTo(Path.Combine(_root, "game"));
        var levels = Path.Combine(game, "content", "levels.json");
        File.Delete(levels);
        // Opening a pipe for reading blocks until a writer appears, and nothing here ever writes.
        // The start only ends if it finds out what the entry is instead of simply reading it.
        DamagedEntries.Make(DamagedEntries.Pipe, levels, "");

        var run = ChildProcess.RunGame(game, DataHome);

        Assert.True(run.ExitCode == GameLaunch.ContentErrorExitCode, $"exit code {run.ExitCode}, stderr: {run.Error}");
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"[error] The game can't start: content/levels.json: cannot be read from {levels}: it is a pipe, not a regular file", line);
        // Unlike a foreign entry in the lock's place, a bad content file is reported and left
        // where it stands.
        Assert.True(DamagedEntries.IsStill(DamagedEntries.Pipe, levels, ""), "the content file was moved");
    }

    [Theory]
    [MemberData(nameof(EntriesInTheWay.All), MemberType = typeof(EntriesInTheWay))]
    public void Something_else_named_instance_lock_is_set_aside_at_launch_and_a_second_copy_is_then_kept_out(string kind)
    {
        using var outside = new EntriesInTheWay();
        Directory.CreateDirectory(GameData);
        var lockPath = Path.Combine(GameData, FolderLock.FileName);
        outside.Make(kind, lockPath);
        // The override and the log capture both come before the launch, which already uses the
        // folder and logs the one warning expected below.
        DataFolder.Override(GameData);
        var lines = Scrapline.Engine.Logging.Log.Capture();

        using var launch = NoWait.Within(() => GameLaunch.Begin(logToFile: false), "the launch");

        Assert.True(launch.HoldsLock, string.Join("\n", lines.Select(l => l.Text)));
        var warning = Assert.Single(lines, l => l.Level != Scrapline.Engine.Logging.LogLevel.Info).Text;
        Assert.Contains(lockPath + SafeFile.CorruptSuffix, warning);
        Assert.True(outside.OutsideIsUntouched(), "the lock file was made or opened outside the folder");
        // HoldsLock is only this process's word. A child that gets "busy" on the same folder shows
        // that the lock taken after the entry was set aside works across processes.
        var (second, answer) = ChildProcess.StartLockHolder(GameData);
        using (second)
        {
            second.WaitForExit();
            Assert.Equal("busy", answer);
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_ends_with_its_exit_code_instead_of_crashing()
    {
        var run = ChildProcess.RunGame(ChildProcess.GameOutputFolder, DataHome);

        Assert.True(run.ExitCode == GameLaunch.NoWindowExitCode, $"exit code {run.ExitCode}, stderr: {run.Error}");
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("[error] The window could not be opened (is there a display?); Scrapline ends.", line);
        // The first frame's line must be missing from the output: the game ended before it drew
        // anything.
        Assert.DoesNotContain("First frame", run.Output);
        Assert.Contains(line, File.ReadAllLines(Path.Combine(GameData, "log.txt")));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_ends_without_touching_the_log_the_save_or_the_preferences()
    {
        Directory.CreateDirectory(GameData);
        // The same table plants the files, gives the texts to compare afterwards, and supplies the
        // names for the folder listing.
        var files = new Dictionary<string, string>
        {
            ["log.txt"] = "the running copy's log\n",
            [Player.FileName] = "{ \"LevelProgression\": { \"CurrentLevel\": 5 } }",
            [PreferenceStore.FileName] = "{ \"Items\": \"[]\" }",
        };
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(GameData, name), text);
        var (holder, first) = ChildProcess.StartLockHolder(GameData);
        using (holder)
        {
            // Waiting for this answer removes a race: without it the game could start first and
            // take the lock itself.
            Assert.Equal("locked", first);

            var run = ChildProcess.RunGame(ChildProcess.GameOutputFolder, DataHome);

            Assert.Equal(GameLaunch.AlreadyRunningExitCode, run.ExitCode);
            var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("is already running on the data folder '" + GameData + "'", line);
            Assert.DoesNotContain("   at ", run.Error + run.Output);
            foreach (var (name, text) in files) Assert.Equal(text, File.ReadAllText(Path.Combine(GameData, name)));
            // Only the lock file may have been added. A rotated log would show up here as
            // log.prev.txt. Both sides are sorted because GetFiles promises no order.
            Assert.Equal(files.Keys.Append(FolderLock.FileName).Order(), Directory.GetFiles(GameData).Select(Path.GetFileName).Order());
            ChildProcess.KillHard(holder);
        }
    }

    /// <summary>
    /// The lock changes hands in a fixed order: a child holds it, this process and a second child
    /// are refused, the first child is killed, this process takes it, and a third child is refused.
    /// Both kinds of holder must give the same result.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lock_is_one_per_folder_across_processes_and_a_killed_holder_leaves_it_free(bool holderWithoutRuntimeSharing)
    {
        Directory.CreateDirectory(GameData);
        var (holder, first) = ChildProcess.StartLockHolder(GameData, holderWithoutRuntimeSharing);
        using (holder)
        {
            Assert.Equal("locked", first);
            // Take reports a lock held elsewhere through its result instead of throwing. Disposing
            // that result must not free the child's lock, which the second child's "busy" then
            // confirms.
            using (var mine = FolderLock.Take(GameData))
            {
                Assert.True(mine.HeldElsewhere);
                Assert.False(mine.IsHeld);
            }
            var (second, answer) = ChildProcess.StartLockHolder(GameData);
            using (second)
            {
                second.WaitForExit();
                Assert.Equal("busy", answer);
                Assert.Equal(3, second.ExitCode);
            }

            // A killed process runs no clean-up of its own, so the lock must come free without the
            // holder's help.
            ChildProcess.KillHard(holder);
        }

        // Declared without a block, so it is held to the end of the method, while the third child
        // tries.
        using var after = FolderLock.Take(GameData);
        Assert.True(after.IsHeld, "the lock stayed taken after its holder was killed");
        // And now this process holds it against the next one.
        var (third, thirdAnswer) = ChildProcess.StartLockHolder(GameData);
        using (third)
        {
            third.WaitForExit();
            Assert.Equal("busy", thirdAnswer);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
