/*
 * Takes the banner through a whole cycle on a headless host: hidden, shown with a problem,
 * unchanged over many frames, and hidden again after a good write. The test never tells the banner
 * anything; it changes the save status, by a direct report or by a failing SafeFile.Write, and
 * expects the banner to follow after one step.
 */
using Core.UI;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>The banner follows the save status from one frame to the next, and its frames allocate nothing.</summary>
public sealed class SaveProblemBannerTests : ProcessStateTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("scrapline-banner-").FullName;

    /// <summary>
    /// The second column is the banner's exact lines in order. Only the unusable folder adds
    /// NoLockText, so the failed save has three lines instead of four.
    /// </summary>
    public static TheoryData<string, string[]> Problems => new()
    {
        {
            "an unusable folder",
            new[] { SaveProblemBanner.TitleText, "A file stands where the save folder should be.", SaveProblemBanner.RetryText, SaveProblemBanner.NoLockText }
        },
        {
            "a failed save",
            new[] { SaveProblemBanner.TitleText, "A folder is in the way of save.json.", SaveProblemBanner.RetryText }
        },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void The_banner_comes_up_with_the_problem_stays_still_without_allocating_and_goes_after_a_good_save(string problem, string[] lines)
    {
        var host = new HeadlessHost();
        var banner = SaveProblemBanner.Build(host.World);
        host.Step(2);
        Assert.False(banner.IsShown);

        var target = Path.Combine(_folder, "game", "save.json");
        if (problem == "an unusable folder")
        {
            File.WriteAllText(Path.Combine(_folder, "game"), "a file");
            EngineFacade.SaveStatus.ReportUnusableFolder(Path.Combine(_folder, "game"), new IOException("blocked"));
        }
        else
        {
            Directory.CreateDirectory(target);
            // A folder at the target path makes the write fail, and that failure alone must raise
            // the banner.
            Assert.ThrowsAny<IOException>(() => SafeFile.Write(target, "x"u8));
        }
        host.Step();
        Assert.True(banner.IsShown);
        Assert.Equal(lines, banner.Lines);

        // These frames run unmeasured, so the cost of the banner's appearing stays out of the
        // count.
        host.Step(10);
        var allocated = Allocations.Measure(() => host.Step(120));
        Assert.Equal(0, allocated);
        Assert.True(banner.IsShown);

        if (problem == "an unusable folder") File.Delete(Path.Combine(_folder, "game"));
        else Directory.Delete(target);
        // In the unusable folder case "game" no longer exists at this point, so the write has to
        // create it too.
        SafeFile.Write(target, "saved"u8);
        host.Step();
        Assert.False(banner.IsShown);

        allocated = Allocations.Measure(() => host.Step(120));
        Assert.Equal(0, allocated);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
