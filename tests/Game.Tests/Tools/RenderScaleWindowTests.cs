using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Startup;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Tools;

/// <summary>
/// The world drawn at half the window's size, in the real window on a virtual screen (the showcase holding the
/// render scale): it lines up with the window as it does at full size, the health bar stands at the same point, and
/// a drag drops on the same cell. Everything that maps between the screen and the world counts window pixels, and
/// the smaller picture of the world must be stretched over exactly the same window. Skipped without Xvfb and xdotool
/// (`.ci/run` installs them).
/// </summary>
public sealed class RenderScaleWindowTests : ProcessStateTest
{
    private const string Board = "Gun 3@26,Shield 2@27,MeteorDevice 1@28";

    [SkippableFact]
    public void At_half_scale_the_world_lines_up_with_the_window_and_the_health_bar_stands_where_it_did()
    {
        using var screen = VirtualScreen.Start();
        var folder = ScratchFolder.Create("render-scale");
        var shots = new List<(Color[] Pixels, float[] Bar)>();
        try
        {
            // One frozen moment of one run, saved at scale 1 and then at 0.5.
            var fullShot = Path.Combine(folder, "full.png");
            var halfShot = Path.Combine(folder, "half.png");
            var output = screen.RunShowcase(Path.Combine(folder, "data"), "--level", "2", "--board", Board, "--freeze", "3", "--size", "540x960",
                "--scale", "1", "--shot", $"{fullShot}@1,{halfShot}@0.5");
            var bars = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("health bar at ", StringComparison.Ordinal)).ToList();
            Assert.True(bars.Count == 2, $"not a health bar at each shot:\n{output}");
            foreach (var (path, bar) in new[] { fullShot, halfShot }.Zip(bars))
                shots.Add((Pixels(path), bar["health bar at ".Length..].Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()));
        }
        finally
        {
            ScratchFolder.Delete(folder);
        }
        var (full, fullBar) = shots[0];
        var (half, halfBar) = shots[1];

        // The game puts the bar at the same window point whatever the scale, and it is drawn there: its middle row
        // shows the bar's own colours (fill, trail, back), at full scale and at half.
        Assert.True(fullBar.SequenceEqual(halfBar), $"the bar at {string.Join(' ', fullBar)} and at {string.Join(' ', halfBar)}");
        Assert.True(BarShare(full, fullBar) > 0.9f, $"full scale: the bar's colours cover {BarShare(full, fullBar):P0} of its middle row");
        Assert.True(BarShare(half, halfBar) > 0.9f, $"half scale: the bar's colours cover {BarShare(half, halfBar):P0} of its middle row");

        // The world below the top labels: the half-scale picture of the same moment matches the full one best
        // unshifted, and differs from it by little more than softness.
        var region = (Left: 20, Top: 140, Right: 520, Bottom: 940);
        var here = Difference(full, half, region, 0, 0);
        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1), (-2, 0), (2, 0), (0, -2), (0, 2) })
            Assert.True(here < Difference(full, half, region, dx, dy), $"the half-scale picture matches better shifted by {dx}, {dy} ({Difference(full, half, region, dx, dy):F2} against {here:F2})");
        Assert.True(here < 8f, $"the pictures differ by {here:F2} a channel");
    }

    [SkippableFact]
    public void At_half_scale_a_drag_drops_the_item_on_the_cell_under_the_pointer()
    {
        // Where the 540 × 960 window shows the start gun of cell 10 and its twin on cell 11, from the game's own layout.
        Vector2 from, to;
        using (var game = HeadlessGame.Start())
        {
            game.Host.Run(1f);
            Vector2 ItemOn(int cell)
            {
                var s = game.Scene.Camera.WorldToScreenPoint(game.Scene.MergePlatform.GetCellByIndex(cell).getItemTransform().Position + new Vector3(0, 0.4f, 0));
                return new Vector2(s.X, s.Y);
            }
            from = ItemOn(10);
            to = ItemOn(11);
        }
        using var screen = VirtualScreen.Start();
        foreach (var scale in new[] { "1", "0.5" })
        {
            var data = ScratchFolder.Create("render-scale-drag");
            using var showcase = screen.StartShowcase(data, "--at", "1000", "--scale", scale, "--size", "540x960");
            try
            {
                var items = Path.Combine(data, "Scrapline", PreferenceStore.FileName);
                screen.WaitForWindow();
                // The merge stage up and settled.
                Thread.Sleep(3000);

                screen.Drag(from, to);

                Assert.True(WaitFor(() => StageTwoGunOn(items) >= 0, TimeSpan.FromSeconds(10)),
                    $"scale {scale}: the drag merged nothing: {(File.Exists(items) ? File.ReadAllText(items) : "no board saved")}");
                Assert.Equal(11, StageTwoGunOn(items));
            }
            finally
            {
                if (!showcase.HasExited) showcase.Kill(entireProcessTree: true);
                showcase.WaitForExit();
                ScratchFolder.Delete(data);
            }
        }
    }

    // The cell of the stage-2 gun in the saved board, or -1.
    private static int StageTwoGunOn(string path)
    {
        try
        {
            using var store = JsonDocument.Parse(File.ReadAllText(path));
            using var board = JsonDocument.Parse(store.RootElement.GetProperty("Items").GetString()!);
            foreach (var item in board.RootElement.EnumerateArray())
                if (item.GetProperty("ItemType").GetString() == "Gun" && item.GetProperty("Stage").GetInt32() == 2) return item.GetProperty("CellIndex").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
        }
        return -1;
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    private static Color[] Pixels(string path)
    {
        Assert.True(File.Exists(path), $"no frame was saved to {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++) pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Color At(Color[] pixels, int x, int y) => pixels[Math.Clamp(y, 0, 959) * 540 + Math.Clamp(x, 0, 539)];

    // The share of the bar's middle row, its rounded ends left out, in the bar's colours.
    private static float BarShare(Color[] pixels, float[] bar)
    {
        Color[] colours = [new(0xE8, 0x4D, 0x3D, 255), new(0xFF, 0xFF, 0xFF, 255), new(0x2B, 0x2B, 0x33, 255)];
        var y = (int)(bar[1] + bar[3] / 2);
        int inside = 0, total = 0;
        for (var x = (int)bar[0] + 8; x < (int)(bar[0] + bar[2]) - 8; x++)
        {
            total++;
            var c = At(pixels, x, y);
            if (colours.Any(k => Math.Abs(k.R - c.R) + Math.Abs(k.G - c.G) + Math.Abs(k.B - c.B) < 40)) inside++;
        }
        return total == 0 ? 0 : inside / (float)total;
    }

    // The mean difference a channel between the full picture and the half one shifted by (dx, dy), over a region.
    private static float Difference(Color[] full, Color[] half, (int Left, int Top, int Right, int Bottom) region, int dx, int dy)
    {
        double sum = 0;
        var count = 0;
        for (var y = region.Top; y < region.Bottom; y += 2)
            for (var x = region.Left; x < region.Right; x += 2)
            {
                var a = At(full, x, y);
                var b = At(half, x + dx, y + dy);
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                count++;
            }
        return (float)(sum / count / 3);
    }

    /// <summary>An Xvfb screen of the test's own, larger than the 540 × 960 window, and the showcase and xdotool run on it.</summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process _server;
        private readonly int _display;

        private VirtualScreen(Process server, int display)
        {
            _server = server;
            _display = display;
        }

        public static VirtualScreen Start()
        {
            Skip.IfNot(OnPath("Xvfb") && OnPath("xdotool"), "needs Xvfb and xdotool");
            for (var n = 250; n < 300; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var arg in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
                var server = Process.Start(start)!;
                if (WaitFor(() => File.Exists($"/tmp/.X11-unix/X{n}") || server.HasExited, TimeSpan.FromSeconds(10)) && !server.HasExited) return new VirtualScreen(server, n);
                if (!server.HasExited) server.Kill();
            }
            throw new InvalidOperationException("no free display number from 250 to 299");
        }

        public Process StartShowcase(string dataHome, params string[] args)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Showcase.dll"));
            foreach (var arg in args) start.ArgumentList.Add(arg);
            start.Environment["DISPLAY"] = $":{_display}";
            start.Environment["XDG_DATA_HOME"] = dataHome;
            start.Environment.Remove("WAYLAND_DISPLAY");
            return Process.Start(start)!;
        }

        /// <summary>Runs the showcase to its end (it closes itself) and returns what it wrote to the console.</summary>
        public string RunShowcase(string dataHome, params string[] args)
        {
            using var showcase = StartShowcase(dataHome, args);
            var output = showcase.StandardOutput.ReadToEndAsync();
            var error = showcase.StandardError.ReadToEndAsync();
            if (!showcase.WaitForExit(TimeSpan.FromSeconds(90)))
            {
                showcase.Kill(entireProcessTree: true);
                Assert.Fail("the showcase did not close by itself within 90 s");
            }
            return output.Result + error.Result;
        }

        public void WaitForWindow() => Assert.True(WaitFor(() => Window() != null, TimeSpan.FromSeconds(30)), "no window came up");

        /// <summary>Presses at <paramref name="from"/>, moves in steps and lets go at <paramref name="to"/>, in window pixels.</summary>
        public void Drag(Vector2 from, Vector2 to)
        {
            var window = Window()!;
            var geometry = XDoTool("getwindowgeometry", "--shell", window);
            int Value(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
            var (x, y) = (Value("X"), Value("Y"));
            void MoveTo(Vector2 p) => XDoTool("mousemove", ((int)(x + p.X)).ToString(CultureInfo.InvariantCulture), ((int)(y + p.Y)).ToString(CultureInfo.InvariantCulture));
            MoveTo(from);
            Thread.Sleep(200);
            XDoTool("mousedown", "1");
            Thread.Sleep(300);
            for (var i = 1; i <= 5; i++)
            {
                MoveTo(Vector2.Lerp(from, to, i / 5f));
                Thread.Sleep(100);
            }
            Thread.Sleep(400);
            XDoTool("mouseup", "1");
        }

        private string? Window()
        {
            var found = XDoTool("search", "--onlyvisible", "--name", "Scrapline").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return found.Length > 0 ? found[0].Trim() : null;
        }

        private string XDoTool(params string[] args)
        {
            var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in args) start.ArgumentList.Add(arg);
            start.Environment["DISPLAY"] = $":{_display}";
            using var tool = Process.Start(start)!;
            var output = tool.StandardOutput.ReadToEnd();
            tool.WaitForExit();
            return output;
        }

        private static bool OnPath(string program) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, program)));

        public void Dispose()
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
            _server.Dispose();
        }
    }
}
