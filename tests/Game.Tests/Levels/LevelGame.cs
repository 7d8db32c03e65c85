using System.Numerics;
using Core.Gameplay;
using Core.PlayerModule;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene;

namespace Scrapline.Game.Tests.Levels;

/// <summary>The real game, headless, started at a given level and settled in its merge stage, with ways to reach the built layout.</summary>
internal static class LevelGame
{
    /// <summary>A game whose save file says <paramref name="level"/>, stepped until the level's merge stage has begun.</summary>
    public static HeadlessGame AtLevel(int level)
    {
        var game = HeadlessGame.Start(level == 1 ? null : folder =>
            File.WriteAllText(Path.Combine(folder, Player.FileName),
                $"{{ \"LevelProgression\": {{ \"CurrentLevel\": {level} }}, \"ItemsSavedData\": {{ \"MergeTutorialCompleted\": true }} }}"));
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), $"the merge stage of level {level}");
        return game;
    }

    /// <summary>The layouts standing under the zombie holder now, by name (the zombie group left out).</summary>
    public static string[] Layouts(HeadlessGame game)
    {
        var holder = game.Scene.LevelObjects.ZombieHolder!.Transform;
        var names = new List<string>();
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i).SceneObject;
            if (!child.IsDestroyed && child.GetComponent<Scrapline.Scene.Levels.LevelEnvironment>() != null) names.Add(child.Name);
        }
        return names.ToArray();
    }

    public static T Built<T>(HeadlessGame game) where T : Component =>
        game.Scene.LevelObjects.ZombieHolder!.GetComponentInChildren<T>()
        ?? throw new InvalidOperationException($"The level has no {typeof(T).Name}.");

    /// <summary>How far along the track a world point lies.</summary>
    public static float Distance(Vector3 point) => Vector3.Dot(point - RunnerLayout.TrackStart, RunnerLayout.TrackDirection);

    /// <summary>A car-sized box tagged <paramref name="tag"/>, standing on the track <paramref name="distance"/> units from the start.</summary>
    public static SceneObject Probe(HeadlessGame game, string tag, float distance, float side = 0f)
    {
        var probe = game.Host.World.CreateObject("Probe");
        probe.Tag = tag;
        probe.Transform.Position = RunnerLayout.PointAt(distance, side);
        probe.AddComponent(new BoxCollider { Size = BoardLayout.CarHalfExtents * 2, Center = new Vector3(0, BoardLayout.CarHalfExtents.Y, 0) });
        return probe;
    }

    /// <summary>Moves <paramref name="probe"/> along the track by transform, <paramref name="step"/> units a frame, for <paramref name="frames"/> frames.</summary>
    public static void Drive(HeadlessGame game, SceneObject probe, float step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            probe.Transform.Position += RunnerLayout.TrackDirection * step;
            game.Host.Step();
        }
    }
}
