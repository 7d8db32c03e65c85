using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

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
        var cellMaterials = new List<Material>();
        for (var row = 0; row < 5; row++)
        {
            for (var column = 0; column < 5; column++)
            {
                var position = new Vector3((column - 2) * 1.12f, 0, (row - 2) * 1.12f);
                var cell = world.CreateObject($"Cell {row}-{column}");
                cell.Transform.Position = position;
                var cellMaterial = new Material(Colour.White);
                cellMaterials.Add(cellMaterial);
                cell.AddComponent(new MeshRenderer(plate, cellMaterial));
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

        BuildOverlay(world, cellMaterials);
    }

    // The screen layer: a level label, four stat bars on a panel and a FIGHT button that turns the cells green.
    private static void BuildOverlay(World world, List<Material> cellMaterials)
    {
        var layer = world.CreateObject("Overlay");
        layer.AddComponent<UiLayer>();

        var level = Widget(world, layer, "Level", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(300, 70));
        level.AddComponent(new Label("LVL. 1", 56, Colour.White) { ShadowColour = Colour.Parse("#00000055") });

        var panel = Widget(world, layer, "Stats", new Vector2(0, 0), new Vector2(130, 170), new Vector2(240, 150));
        panel.AddComponent(new Image(Colour.Parse("#FFFFFFF2"), 18) { ShadowColour = Colour.Parse("#00000033"), ShadowOffset = new Vector2(0, 5) });
        string[] names = { "HP", "ATK", "SPC", "SPD" };
        string[] hues = { "#3D8BE8", "#E8553D", "#9B59D0", "#A7ADB5" };
        for (var i = 0; i < 4; i++)
        {
            var row = Widget(world, panel, names[i], new Vector2(0, 0), new Vector2(20, 22 + i * 34), new Vector2(200, 18), pivot: new Vector2(0, 0));
            var name = Widget(world, row, "Name", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(46, 18), pivot: new Vector2(0, 0.5f));
            name.AddComponent(new Label(names[i], 16, Colour.Parse("#2B2B33"), TextAlignment.Left));
            var back = Widget(world, row, "Back", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(150, 16), pivot: new Vector2(0, 0.5f));
            back.AddComponent(new Image(Colour.Parse("#2B2B33"), 8));
            var fill = Widget(world, back, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            fill.GetComponent<UiRect>()!.Stretch = true;
            fill.AddComponent(new Image(Colour.Parse(hues[i]), 8) { FillAmount = 0.25f + 0.2f * i });
        }

        var fight = Widget(world, layer, "Fight", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(260, 90));
        fight.AddComponent(new Image(Colour.Parse("#FF8A1F"), 26) { ShadowColour = Colour.Parse("#00000033") });
        var button = fight.AddComponent(new Button { PressedColour = Colour.Parse("#E06F0A") });
        var caption = Widget(world, fight, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 90));
        caption.AddComponent(new Label("FIGHT", 44, Colour.White));
        var taken = false;
        button.AddPressListener(() =>
        {
            taken = !taken;
            Log.Info($"Demo: FIGHT pressed, cells {(taken ? "taken" : "free")}");
            foreach (var material in cellMaterials) material.Colour = taken ? Colour.Parse("#8EE08A") : Colour.White;
        });
    }

    private static SceneObject Widget(World world, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.AddComponent(new UiRect { Anchor = anchor, Position = position, Size = size, Pivot = pivot ?? new Vector2(0.5f, 0.5f) });
        return obj;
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
