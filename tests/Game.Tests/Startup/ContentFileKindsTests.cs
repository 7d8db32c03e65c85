using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// A content file that is not a regular file (a pipe, a link to a device, a folder) stops the start at once with the
/// one content-error line naming it, as a damaged one does; the start never waits on it and never moves it.
/// </summary>
public sealed class ContentFileKindsTests : ProcessStateTest
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { ContentFiles.LevelsFile, AnalyticsContent.File, ContentFiles.ItemsFile })
            foreach (var kind in new[] { DamagedEntries.Pipe, DamagedEntries.LinkToDevZero, DamagedEntries.Folder, DamagedEntries.Oversized })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_content_file_that_is_no_regular_file_stops_the_start_with_one_line_naming_it(string file, string kind)
    {
        var root = ScratchFolder.Create("scrapline-content-");
        Directory.CreateDirectory(Path.Combine(root, "content"));
        foreach (var shipped in Directory.GetFiles(Path.Combine(ContentFiles.Root, "content")))
            File.Copy(shipped, Path.Combine(root, "content", Path.GetFileName(shipped)));
        var path = Path.Combine(root, file);
        File.Delete(path);
        DamagedEntries.Make(kind, path, "");
        ContentFiles.OverrideRoot(root);
        DataFolder.Override(ScratchFolder.Create("scrapline-content-data-"));
        var lines = Log.Capture();

        using var launch = GameLaunch.Begin(logToFile: false);
        var host = new HeadlessHost();
        host.Bind();
        var scene = NoWait.Within(() => launch.Build(host.World, host, withModels: false), "the start");

        Assert.Null(scene);
        Assert.Equal(GameLaunch.ContentErrorExitCode, launch.ExitCode);
        var error = Assert.Single(lines, l => l.Level != LogLevel.Info).Text;
        Assert.StartsWith("The game can't start: " + file + ": cannot be read from " + path, error);
        Assert.Contains(DamagedEntries.Reason(kind), error);
        Assert.True(DamagedEntries.IsStill(kind, path, ""), "the content file was moved or changed");
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(root, "content"), "*" + SafeFile.CorruptSuffix + "*"));
    }
}
