using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

// A demo scene of the engine layer until the game's scene builder takes over: lit primitives, a field of a thousand
// small models to keep the renderer honest, a floating label.
var host = new WindowHost();
DemoScene.Build(host);
host.Quitting += () => Log.Info("Demo: quitting");
host.Run();

internal static class DemoScene
{
    public static void Build(WindowHost host)
    {
        var world = host.World;
        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 9.5f, 9.5f);
        cameraObject.Transform.LookAt(new Vector3(0, 0, -0.5f), Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55;
        world.MainCamera = camera;

        var ground = world.CreateObject("Ground");
        ground.AddComponent(new MeshRenderer(new MeshBuilder().AddQuad(new Vector2(60, 60), Colour.White).Build("ground"), new Material("#7BC96F")));

        var plate = new MeshBuilder().AddRoundedBox(new Vector3(1, 0.16f, 1), 0.06f, Colour.Parse("#D8CFC0"), segments: 1)
            .AddBox(new Vector3(0.86f, 0.02f, 0.86f), Colour.Parse("#F3EEE4"), MeshBuilder.Pose(new Vector3(0, 0.08f, 0)))
            .Build("cell");
        var shapes = new[]
        {
            new MeshBuilder().AddRoundedBox(new Vector3(0.8f, 0.8f, 0.8f), 0.15f, Colour.Parse("#E8553D")).Build("rounded box"),
            new MeshBuilder().AddCylinder(0.4f, 0.8f, Colour.Parse("#3D8BE8")).Build("cylinder"),
            new MeshBuilder().AddCone(0.45f, 0.9f, Colour.Parse("#F2C14E")).Build("cone"),
            new MeshBuilder().AddSphere(0.42f, Colour.Parse("#9B59D0")).Build("sphere"),
            new MeshBuilder().AddTorus(0.3f, 0.12f, Colour.Parse("#2E2E33"), MeshBuilder.Pose(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)))
                .AddCylinder(0.2f, 0.14f, Colour.Parse("#5CC96B"), MeshBuilder.Pose(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))).Build("wheel"),
            new MeshBuilder().AddCapsule(0.25f, 0.9f, Colour.Parse("#4FA3F0")).AddSphere(0.2f, Colour.Parse("#F2D2B6"), MeshBuilder.Pose(new Vector3(0, 0.6f, 0))).Build("capsule"),
        };

        // The board: 5 × 5 plates with one model on each.
        for (var row = 0; row < 5; row++)
        {
            for (var column = 0; column < 5; column++)
            {
                var position = new Vector3((column - 2) * 1.12f, 0, (row - 2) * 1.12f);
                var cell = world.CreateObject($"Cell {row}-{column}");
                cell.Transform.Position = position;
                cell.AddComponent(new MeshRenderer(plate, new Material(Colour.White)));
                var model = world.CreateObject($"Model {row}-{column}", cell.Transform);
                model.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
                model.AddComponent(new MeshRenderer(shapes[(row * 5 + column) % shapes.Length], new Material(Colour.White)));
                model.AddComponent(new Spinner { Speed = 0.4f + 0.1f * column });
                var label = world.CreateObject($"Label {row}-{column}", model.Transform);
                var worldLabel = label.AddComponent<WorldLabel>();
                worldLabel.Text = ((row + column) % 5 + 1).ToString();
                worldLabel.Offset = new Vector3(0, 0.75f, 0);
                worldLabel.Size = 30;
                worldLabel.BadgeColour = Colour.Parse(Tiers[(row + column) % 5]);
                worldLabel.BadgeOutlineColour = Colour.White;
            }
        }

        // A field of small low-poly props in view around the board, so the demo draws about a thousand meshes a frame.
        var props = new[]
        {
            new MeshBuilder().AddBox(new Vector3(0.5f, 0.5f, 0.5f), Colour.Parse("#E8C88E")).Build("rock"),
            new MeshBuilder().AddCone(0.3f, 0.8f, Colour.Parse("#4E9A47"), MeshBuilder.Pose(new Vector3(0, 0.2f, 0)), segments: 6)
                .AddCylinder(0.08f, 0.3f, Colour.Parse("#8A5A3B"), MeshBuilder.Pose(new Vector3(0, -0.3f, 0)), segments: 5, caps: false).Build("tree"),
            new MeshBuilder().AddSphere(0.3f, Colour.Parse("#7BC96F"), segments: 8, rings: 5).Build("bush"),
            new MeshBuilder().AddCylinder(0.2f, 0.6f, Colour.Parse("#5B6270"), segments: 8).Build("post"),
        };
        var field = world.CreateObject("Field");
        var count = 0;
        for (var z = 8; z >= -120 && count < 950; z--)
        {
            for (var x = -60; x <= 60 && count < 950; x++)
            {
                var position = new Vector3(x * 0.48f, 0.25f, z * 0.48f - 3);
                if (MathF.Abs(position.X) < 3.4f && position.Z > -4.2f) continue;
                var screen = camera.WorldToScreenPoint(position);
                if (screen.X < 10 || screen.X > 530 || screen.Y < 10 || screen.Y > 950) continue;
                var prop = world.CreateObject("Prop", field.Transform);
                prop.Transform.LocalPosition = position;
                prop.Transform.LocalScale = new Vector3(0.55f);
                prop.AddComponent(new MeshRenderer(props[count % props.Length], new Material(Colour.White)));
                count++;
            }
        }

        var stats = world.CreateObject("Frame stats").AddComponent<FrameStats>();
        stats.Renderer = host.Renderer;
    }

    private static readonly string[] Tiers = { "#A7ADB5", "#5CC96B", "#4FA3F0", "#B06AE8", "#F2C14E" };
}

/// <summary>Turns its object about +Y.</summary>
internal sealed class Spinner : Component
{
    public float Speed = 0.5f;

    protected override void OnFrame() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * World.Clock.DeltaTime);
}

/// <summary>
/// Reports how the demo runs: 4 s paced at the target frame rate, then 4 s unpaced to show how much time a frame
/// really takes, then paced again.
/// </summary>
internal sealed class FrameStats : Component
{
    public RaylibRenderer? Renderer;
    private double _elapsed;
    private double _sum;
    private double _draw;
    private int _frames;
    private int _phase;

    protected override void OnFrame()
    {
        var dt = World.Clock.UnscaledDeltaTime;
        _elapsed += dt;
        _sum += dt;
        _draw += Renderer?.DrawMilliseconds ?? 0;
        _frames++;
        if (_elapsed < 4) return;
        var mode = World.Clock.TargetFrameRate == 0 ? "unpaced" : $"paced at {World.Clock.TargetFrameRate}";
        Log.Info($"Demo: {mode}: {_frames / _sum:F1} fps, {_sum * 1000 / _frames:F2} ms/frame ({_draw / _frames:F2} ms issuing draws), {Renderer?.DrawCalls} draw calls, {Renderer?.TrianglesDrawn} triangles, {Renderer?.Culled} culled");
        _elapsed = _sum = _draw = 0;
        _frames = 0;
        _phase++;
        World.Clock.TargetFrameRate = _phase == 1 ? 0 : 60;
    }
}
