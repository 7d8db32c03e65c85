using Scrapline.Engine.Hosting;
using Scrapline.Scene;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Startup;

/// <summary>
/// The built game on a display that refuses its connection, as a busy or restarting display server does: it tries the
/// display again a few times and then ends with its one no-window line and exit code, never a crash; a display that
/// refuses only the first try gets the window. A raylib whose windowing functions can't be reached (stripped of its
/// symbol table) ends with the same line from inside raylib's own window set-up, before anything of the game is built.
/// </summary>
public sealed class WindowStartTests : ProcessStateTest
{
    private readonly string _root = Directory.CreateTempSubdirectory("scrapline-window-start-").FullName;

    private string DataHome => Path.Combine(_root, "data");

    private string LogFile => Path.Combine(DataHome, GameLaunch.DataFolderName, "log.txt");

    public static TheoryData<string, bool> Libraries => new()
    {
        { "the game's raylib", false },
        { "a raylib stripped of its symbol table", true },
    };

    [LinuxX64Theory]
    [MemberData(nameof(Libraries))]
    public void A_display_that_refuses_every_connection_ends_the_game_with_one_line_and_its_exit_code(string what, bool stripped)
    {
        var game = ChildProcess.GameOutputFolder;
        if (stripped)
        {
            game = ChildProcess.CopyGameTo(Path.Combine(_root, "game"));
            ShippedRaylib.StripSymbolTable(ShippedRaylib.PathUnder(game));
        }
        using var display = StandInDisplay.Open();

        var run = ChildProcess.RunGame(game, DataHome, display.Name);

        Assert.True(run.ExitCode == GameLaunch.NoWindowExitCode, $"{what}: exit code {run.ExitCode}, stderr: {run.Error}");
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"[error] The window could not be opened on display {display.Name} (X11: Failed to open display {display.Name}; GLFW error 65550); Scrapline ends.", line);
        Assert.DoesNotContain("First frame", run.Output);
        var log = File.ReadAllLines(LogFile);
        Assert.Contains(line, log);
        var retries = log.Where(l => l.StartsWith($"The display {display.Name} refused the window", StringComparison.Ordinal)).ToArray();
        if (stripped)
        {
            // raylib started its windowing itself and failed inside InitWindow: the line came before the scene.
            Assert.Empty(retries);
            Assert.DoesNotContain("ApplicationStart", log);
            Assert.Equal(1, display.Connections);
        }
        else
        {
            Assert.Equal(WindowOpening.RetryDelaysMs.Select(ms => $"trying again in {ms} ms"), retries.Select(r => r[(r.LastIndexOf(';') + 2)..]));
            Assert.Equal(1 + WindowOpening.RetryDelaysMs.Count, display.Connections);
        }
    }

    [XvfbFact]
    public void A_display_that_refuses_only_the_first_connection_gets_the_window_on_the_next_try()
    {
        using var screen = XvfbScreen.Start();
        using var display = StandInDisplay.Open(refusals: 1, passTo: screen);
        using var game = GameProcess.Start(Path.Combine(ChildProcess.GameOutputFolder, "Scrapline.dll"), DataHome, display.Name);

        Assert.True(game.WaitForLine("Prepare -> MergeStage", TimeSpan.FromSeconds(60)) != null, string.Join("\n", game.Lines));
        game.Terminate();
        var exit = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(exit == 0, $"exit {exit?.ToString() ?? "none (killed)"}:\n{string.Join("\n", game.Lines)}");
        var lines = game.Lines;
        var retry = Assert.Single(lines, l => l.Contains("refused the window", StringComparison.Ordinal));
        Assert.Equal($"The display {display.Name} refused the window (X11: Failed to open display {display.Name}; GLFW error 65550); trying again in {WindowOpening.RetryDelaysMs[0]} ms", retry);
        Assert.True(Array.IndexOf(lines, retry) < Array.FindIndex(lines, l => l.StartsWith(WindowHost.FirstFrameLine, StringComparison.Ordinal)),
            string.Join("\n", lines));
        Assert.Empty(game.Errors);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
