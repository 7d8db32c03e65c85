using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Scene;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// Start-up sets the frame rate of the world its host bound: it once set it on whichever world was created last,
/// so a second host made before the game started took the settings away from the game's own.
/// </summary>
public sealed class BoundHostStartupTests : ProcessStateTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("scrapline-bound-").FullName;

    public BoundHostStartupTests() => DataFolder.Override(_folder);

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Start_up_fixes_the_frame_rate_of_the_bound_world_and_of_no_other()
    {
        using var host = GameScene.CreateHeadlessHost();
        host.World.Clock.TargetFrameRate = 30;
        host.World.Clock.VSyncCount = 1;
        host.Bind();
        var bystander = GameScene.CreateHeadlessHost();
        bystander.World.Clock.TargetFrameRate = 30;
        bystander.World.Clock.VSyncCount = 1;

        GameScene.Build(host.World, host, withModels: false);

        Assert.Equal((60, 0), (host.World.Clock.TargetFrameRate, host.World.Clock.VSyncCount));
        Assert.Equal((30, 1), (bystander.World.Clock.TargetFrameRate, bystander.World.Clock.VSyncCount));
    }

    [Fact]
    public void Building_the_game_on_a_host_that_is_not_bound_is_an_error_line_naming_the_missing_bind()
    {
        var lines = Log.Capture();
        var host = GameScene.CreateHeadlessHost();

        GameScene.Build(host.World, host, withModels: false);

        Assert.False(EngineFacade.IsBound);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains("No world is bound"));
        Assert.DoesNotContain(lines, l => l.Text == "StartApp -> Loading");
    }
}
