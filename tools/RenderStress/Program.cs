using System.Globalization;
using System.Numerics;
using Scrapline.Engine.Logging;
using Scrapline.RenderStress;
using Scrapline.Scene;

// A dev-only window for measuring the renderer: the real merge scene plus a crowd of figures down the track, like a
// runner frame before the zombies exist. The frame summary is written to the log (and the console) at quit.
//
//   RenderStress [--crowd N] [--seconds S] [--chase] [--size WxH] [--scale S] [--no-smoothing] [--no-simpler] [--no-cache] [--alternate]
//
// --alternate turns the edge smoothing on and off every 30 frames and logs the work of each side.
var crowdCount = 400;
var seconds = 20.0;
var chase = false;
var smoothing = true;
var simpler = true;
var alternate = false;
var scale = 1f;
var cache = true;
var size = GameScene.ReferenceScreenSize;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--crowd": crowdCount = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--chase": chase = true; break;
        case "--no-smoothing": smoothing = false; break;
        case "--no-simpler": simpler = false; break;
        case "--alternate": alternate = true; break;
        case "--no-cache": cache = false; break;
        case "--scale":
            scale = float.Parse(args[++i], CultureInfo.InvariantCulture);
            if (!(scale >= Scrapline.Engine.Rendering.RaylibRenderer.SmallestRenderScale) || scale > 1f)
            {
                Console.Error.WriteLine($"RenderStress: --scale takes a share of the window from {Scrapline.Engine.Rendering.RaylibRenderer.SmallestRenderScale} to 1");
                return 2;
            }
            break;
        case "--size":
            var parts = args[++i].Split('x');
            size = new Vector2(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            break;
        default:
            Console.Error.WriteLine($"RenderStress: unknown option '{args[i]}'");
            return 2;
    }
}

using var host = new Scrapline.Engine.Hosting.WindowHost((int)size.X, (int)size.Y, "Scrapline render stress");
using var launch = GameLaunch.Begin();
if (launch.ExitCode != 0) return launch.ExitCode;
host.Bind();
var scene = launch.Build(host.World, host);
if (scene == null) return launch.ExitCode;
host.Renderer.SmoothEdges = smoothing;
// The figures compare fixed settings: the quality holds still.
host.Renderer.AdaptsQuality = false;
host.Renderer.FixedRenderScale = scale;
host.Renderer.CachesStill = cache;

Crowd.Build(host.World, crowdCount, firstRow: 4f, simpler);
host.World.CreateObject("Stress Controls").AddComponent(new StressControls(host, seconds, chase ? scene.Camera : null, alternate));
Log.Info(string.Create(CultureInfo.InvariantCulture,
    $"Render stress: {crowdCount} figures of {Crowd.TrianglesPerFigure} triangles ({Crowd.SimplerTriangles.Far} and {Crowd.SimplerTriangles.Farthest} when small), {(chase ? "chase" : "merge")} camera, render scale {scale:0.00}, edge smoothing {(smoothing ? "on" : "off")}, simpler versions {(simpler ? "on" : "off")}, still picture {(cache ? "kept" : "off")}, {seconds} s"));
host.Run();
return 0;
