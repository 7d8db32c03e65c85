/*
 * Runs the launch inside the test process on a data folder damaged in a chosen way, builds the
 * scene on a headless host, and judges it by the captured log lines and the scene's banner.
 * DataFolder.Override and Log.Capture come before GameLaunch.Begin, which already uses the folder
 * and logs. A save is provoked with RaisePause(true); RaisePause(false) and a step then let the
 * banner catch up with the result. Arrange prepares the damage and hands back what to expect and
 * how to undo it, while Dispose removes what was made on the way.
 */
using System.Numerics;
using Core.UI;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Scene;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// A data folder that can't be used, or a save file that can't be written, never stops the game: it reaches the merge
/// stage, writes one warning line (no error), shows the banner with the reason, keeps it through failed retries, and
/// takes it down after the first save that works.
/// </summary>
public sealed class UnusableDataFolderTests : ProcessStateTest
{
    private const string FileInTheWay = "A file stands where the save folder should be.";

    private readonly List<string> _cleanup = new();
    /// <summary>
    /// Set only by the two read-only disk cases. It may be a mount, so it needs its own Dispose and
    /// is not listed in _cleanup.
    /// </summary>
    private ReadOnlyFolder? _readOnly;

    /// <summary>
    /// These names are also the keys Arrange switches on, so a new one needs a branch there or it
    /// throws.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "the folder's place taken by a file",
        "the folder under a file",
        "a folder that can't be made under /proc",
        "a folder that can't be made under /sys",
        "a read-only disk without the game's folder",
        "a read-only disk with the game's folder on it",
    };

    /// <summary>
    /// Reason is the banner's second line, and WithoutLock says that the launch can't take the
    /// folder's lock. Repair is null where the test has no means to cure the folder; the test then
    /// ends after the failing half.
    /// </summary>
    private sealed record Setup(string Folder, string Reason, bool WithoutLock, Action? Repair);

    private string TempFolder()
    {
        var path = Directory.CreateTempSubdirectory("scrapline-unusable-").FullName;
        _cleanup.Add(path);
        return path;
    }

    private Setup Arrange(string name)
    {
        switch (name)
        {
            case "the folder's place taken by a file":
            {
                // The file carries the data folder's own name, so deleting it leaves the path free
                // for the folder.
                var file = Path.Combine(TempFolder(), "Scrapline");
                File.WriteAllText(file, "not a folder");
                return new Setup(file, FileInTheWay, WithoutLock: true, () => File.Delete(file));
            }
            case "the folder under a file":
            {
                // What XDG_DATA_HOME pointing at a file gives.
                var file = Path.Combine(TempFolder(), "data-home");
                File.WriteAllText(file, "not a folder");
                // The obstacle is one level higher here, yet the reason shown is the same. After
                // the repair both data-home and Scrapline have to be created by the save.
                return new Setup(Path.Combine(file, "Scrapline"), FileInTheWay, WithoutLock: true, () => File.Delete(file));
            }
            case "a folder that can't be made under /proc":
                // Creating a folder fails differently under /proc and /sys, so these two cases
                // expect different reasons.
                return new Setup("/proc/scrapline-no-such-entry/Scrapline", "The save folder can't be made or written.", WithoutLock: true, null);
            case "a folder that can't be made under /sys":
                return new Setup("/sys/scrapline-no-such-entry/Scrapline", "The save folder may not be written to.", WithoutLock: true, null);
            case "a read-only disk without the game's folder":
            case "a read-only disk with the game's folder on it":
            {
                // Both read-only cases share this branch, and the name's ending picks one: "with
                // the game's folder on it" creates the Scrapline subfolder before writes are shut
                // off.
                var withFolder = name.EndsWith("on it", StringComparison.Ordinal);
                _readOnly = ReadOnlyFolder.TryCreate(withFolder ? "Scrapline" : null, out var whyNot);
                // Skip.If throws to mark the case as skipped, so _readOnly is not null below. It
                // works only under SkippableTheory.
                Skip.If(_readOnly == null, whyNot);
                // The expected reason depends on how the folder was made: a read-only mount when
                // running as root, removed write permission otherwise.
                var reason = _readOnly!.IsMount ? "The disk is read-only." : "The save folder may not be written to.";
                return new Setup(Path.Combine(_readOnly.Path, "Scrapline"), reason, WithoutLock: true, _readOnly.MakeWritable);
            }
            default:
                throw new ArgumentException($"no such case: {name}", nameof(name));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void The_game_plays_on_says_why_it_cannot_save_and_drops_the_banner_after_a_save_that_works(string name)
    {
        var setup = Arrange(name);
        DataFolder.Override(setup.Folder);
        var lines = Log.Capture();

        using var launch = GameLaunch.Begin(logToFile: false);
        // Zero means the launch goes on; an unusable folder must not turn into an exit code.
        Assert.Equal(0, launch.ExitCode);
        Assert.Equal(!setup.WithoutLock, launch.HoldsLock);
        var host = new HeadlessHost();
        host.Bind();
        var scene = launch.Build(host.World, host, withModels: false);
        Assert.NotNull(scene);
        // The captured list keeps growing while the host steps, so the condition can be checked
        // again as frames pass.
        host.StepUntil(() => lines.Exists(l => l.Text == "Prepare -> MergeStage"), "the merge stage");
        host.Step(3);

        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
        var warning = Assert.Single(lines, l => l.Level == LogLevel.Warning).Text;
        Assert.Contains(setup.Folder, warning);
        var banner = scene!.SaveBanner;
        Assert.True(banner.IsShown);
        var expected = new List<string> { SaveProblemBanner.TitleText, setup.Reason, SaveProblemBanner.RetryText };
        if (setup.WithoutLock) expected.Add(SaveProblemBanner.NoLockText);
        Assert.Equal(expected, banner.Lines);
        var bounds = banner.Panel.ReferenceBounds;
        // Y grows downwards: the top edge must lie from 0 to below 30 and the bottom edge above
        // 160. The centre may be off 270 by at most 0.5.
        Assert.True(bounds.Y >= 0 && bounds.Y < 30 && bounds.Max.Y < 160, $"the banner stands at {bounds}, not at the top");
        Assert.Equal(270f, bounds.Centre.X, 0.5f);

        // Going to the background (and back, so the banner's frames run) saves the player: it fails again, quietly, and the banner stays.
        host.RaisePause(true);
        host.RaisePause(false);
        host.Step();
        // The list holds every line since the capture, so a single warning means the second
        // failure added none.
        Assert.Single(lines, l => l.Level == LogLevel.Warning);
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
        Assert.True(banner.IsShown);
        Assert.DoesNotContain("Saving complete", lines.Select(l => l.Text));

        // The /proc and /sys cases stop here; the rest needs a folder that can be repaired.
        if (setup.Repair == null) return;
        setup.Repair();
        // Repairing alone changes nothing on the banner. It takes a save that works, which this
        // pause asks for.
        host.RaisePause(true);
        host.RaisePause(false);
        host.Step();

        Assert.Contains("Saving complete", lines.Select(l => l.Text));
        Assert.Contains(lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("Saving works again", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(setup.Folder, Core.PlayerModule.Player.FileName)));
        Assert.False(banner.IsShown);
        Assert.Empty(banner.Lines);
    }

    [Theory]
    [InlineData("playerData.json")]
    [InlineData("preferences.json")]
    public void A_folder_in_the_place_of_a_save_file_is_moved_aside_like_any_damaged_file_and_saving_works(string fileName)
    {
        var folder = TempFolder();
        var target = Path.Combine(folder, fileName);
        Directory.CreateDirectory(target);
        DataFolder.Override(folder);
        var lines = Log.Capture();

        using var launch = GameLaunch.Begin(logToFile: false);
        var host = new HeadlessHost();
        host.Bind();
        var scene = launch.Build(host.World, host, withModels: false);
        Assert.NotNull(scene);
        host.StepUntil(() => lines.Exists(l => l.Text == "Prepare -> MergeStage"), "the merge stage");
        host.RaisePause(true);
        host.RaisePause(false);
        host.Step();

        // A damaged entry is logged as an error and gives no warning, the reverse of an unusable
        // folder above.
        var error = Assert.Single(lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains("a folder", error);
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Warning);
        Assert.True(File.Exists(target), $"{fileName} was not written as a file once the folder was out of the way");
        // The folder was renamed with a .corrupt- suffix, not deleted, so what was in it is kept.
        Assert.Single(Directory.GetDirectories(folder, fileName + ".corrupt-*"));
        // Saving works: the banner tells only of the damage found at the start, not of a saving problem.
        Assert.True(scene!.SaveBanner.TellsOfDamage);
        Assert.Contains(Path.GetFileName(Directory.GetDirectories(folder, fileName + ".corrupt-*")[0]), scene.SaveBanner.Lines);
    }

    [Fact]
    public void A_save_that_fails_in_the_middle_of_a_good_run_raises_the_banner_and_the_next_good_save_takes_it_down()
    {
        var folder = TempFolder();
        DataFolder.Override(folder);
        var lines = Log.Capture();
        using var launch = GameLaunch.Begin(logToFile: false);
        var host = new HeadlessHost();
        host.Bind();
        var scene = launch.Build(host.World, host, withModels: false)!;
        host.Step(3);
        Assert.False(scene.SaveBanner.IsShown);
        // This baseline makes sure that the warning and the banner seen later come from the disk
        // fault alone.
        Assert.DoesNotContain(lines, l => l.Level != LogLevel.Info);

        var save = Path.Combine(folder, Core.PlayerModule.Player.FileName);
        DiskFaults.Fill(save);
        host.RaisePause(true);
        host.RaisePause(false);
        host.Step();

        Assert.True(scene.SaveBanner.IsShown, string.Join("\n", lines));
        Assert.Equal("The disk is full.", scene.SaveBanner.ReasonText);
        // This run holds the folder's lock: no word about a second copy.
        Assert.DoesNotContain(SaveProblemBanner.NoLockText, scene.SaveBanner.Lines);
        // The temp folder started empty and no save has succeeded in it yet, so the warning has no
        // earlier file to speak of.
        var warning = Assert.Single(lines, l => l.Level == LogLevel.Warning).Text;
        Assert.Contains("there is no previous file to keep", warning);

        DiskFaults.Free(save);
        host.RaisePause(true);
        host.RaisePause(false);
        host.Step();
        Assert.False(scene.SaveBanner.IsShown);
    }

    [Fact]
    public void The_default_data_folder_is_the_game_name_under_XDG_DATA_HOME()
    {
        var home = TempFolder();
        // The variable belongs to the whole process, so its old value is put back even when an
        // assertion fails. Null stands for unset, and setting null removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            DataFolder.Name = GameLaunch.DataFolderName;
            Assert.Equal(home + "/Scrapline", DataFolder.Path);
            // Naming the folder touches nothing on the disk.
            Assert.False(Directory.Exists(DataFolder.Path));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        // Undoes the mount or the missing write permission and deletes its own folders.
        _readOnly?.Dispose();
        foreach (var path in _cleanup)
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
