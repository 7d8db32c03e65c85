using System.Numerics;
using Core;
using Core.Gameplay;
using Core.Level;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using static Scrapline.Engine.Rendering.MeshBuilder;

namespace Scrapline.Scene.Levels;

/// <summary>
/// The scene builder's part for the levels: the layout templates from content/levels.json, the start line that only
/// the run shows, and the <see cref="DissolveManager"/> that swaps the merge stage's objects (the board with its part
/// row, the items on it) for the run's (the start line) and back.
/// </summary>
public static class LevelScene
{
    /// <summary>Name of the object holding what only the run shows.</summary>
    public const string RunMarkingsName = "Run Markings";

    /// <summary>Where the start line lies, in track units ahead of the parked car.</summary>
    public const float StartLineDistance = 3.2f;

    private static readonly Colour Pennant = Colour.Parse("#FF8A1F");
    private static readonly Colour Pole = Colour.Parse("#F3EEE4");

    /// <summary>
    /// Fills <paramref name="templates"/>' level layouts and builds the dissolve. <paramref name="board"/> and
    /// <paramref name="levelObjects"/>' item holder are the merge stage's objects; the run markings start hidden.
    /// </summary>
    public static DissolveManager Build(World world, Templates templates, MergePlatform board, LevelObjects levelObjects, bool withModels)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(levelObjects);
        LevelTemplateFactory.LoadInto(templates, withModels);

        var markings = world.CreateObject(RunMarkingsName, active: false);
        if (withModels) markings.AddComponent(new MeshRenderer(StartLine(), new Material()));

        var hide = new List<SceneObject> { board.SceneObject };
        if (levelObjects.ItemsHolder != null) hide.Add(levelObjects.ItemsHolder);
        return world.CreateObject("Dissolve").AddComponent(new DissolveManager
        {
            _showObjects = new List<SceneObject> { markings },
            _hideObjects = hide,
        });
    }

    /// <summary>
    /// The root of the layout being played: the one child of the level holder with a <see cref="LevelEnvironment"/>
    /// that is not on its way out (a new layout is made before the old one leaves at the end of the frame).
    /// </summary>
    public static SceneObject? PlayedLayout(LevelObjects levelObjects)
    {
        ArgumentNullException.ThrowIfNull(levelObjects);
        var holder = levelObjects.ZombieHolder;
        if (holder == null) return null;
        var level = holder.Transform;
        for (var i = level.ChildCount - 1; i >= 0; i--)
        {
            var child = level.GetChild(i).SceneObject;
            if (!child.IsDestroyed && child.GetComponent<LevelEnvironment>() != null) return child;
        }
        return null;
    }

    private static Mesh StartLine()
    {
        var b = new MeshBuilder();
        var at = RunnerLayout.PointAt(StartLineDistance);
        LevelModels.AddCheckerBand(b, at, 0.5f);
        for (var side = -1; side <= 1; side += 2)
        {
            var foot = at + new Vector3(side * (RunnerLayout.RoadHalfWidth + 0.6f), -0.25f, 0);
            b.AddCylinder(0.08f, 3.2f, Pole, Pose(foot + new Vector3(0, 1.6f, 0)), segments: 8);
            b.AddBox(new Vector3(0.04f, 0.7f, 1.1f), Pennant, Pose(foot + new Vector3(0, 2.8f, -0.55f)));
        }
        return b.Build("start line");
    }
}
