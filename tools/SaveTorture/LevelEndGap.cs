using System.Globalization;
using System.Runtime.InteropServices;
using Scrapline.Engine.Logging;
using Scrapline.Scene;
using Scrapline.TestSupport;

namespace Scrapline.SaveTorture;

/// <summary>
/// The real game, headless, held in the gap between a level's end and its reward: launched on a data folder as the
/// program launches it (its lock, its log file, the scene built), played from the merge stage to a win or a loss, and
/// stepped on a little into the end state, where the level is saved and the reward is not on the board yet. There it
/// stops stepping, says "in the gap" and waits for a test to kill it with SIGKILL, or to end it with SIGTERM, which
/// it turns into the game's normal quit as the window does.
/// </summary>
/// <remarks>Usage: <c>SaveTorture --end win|lose &lt;data folder&gt; [seconds into the gap]</c>.</remarks>
internal static class LevelEndGap
{
    public static int Run(string outcome, string folder, float secondsIn)
    {
        Scrapline.Engine.Storage.DataFolder.Override(folder);
        Log.WriteToConsole = false;
        var quit = 0;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            // As the window does: the main loop ends the run through the game's own quit, instead of the runtime.
            context.Cancel = true;
            Volatile.Write(ref quit, 1);
        });

        using var launch = GameLaunch.Begin();
        if (launch.ExitCode != 0) return Fail("the launch ended with " + launch.ExitCode.ToString(CultureInfo.InvariantCulture));
        using var host = GameScene.CreateHeadlessHost();
        host.Bind();
        var scene = launch.Build(host.World, host, withModels: false);
        if (scene == null) return Fail("the scene was not built");
        if (!RunEnd.EndLevel(host, scene, outcome == "win")) return Fail("the level did not end");
        host.Run(secondsIn);

        Console.Out.WriteLine("in the gap");
        Console.Out.Flush();
        while (Volatile.Read(ref quit) == 0) Thread.Sleep(5);
        host.RaiseQuit();
        return 0;
    }

    private static int Fail(string why)
    {
        Console.Out.WriteLine("failed: " + why);
        return 1;
    }
}
