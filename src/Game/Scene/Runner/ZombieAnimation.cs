using System.Numerics;
using Scrapline.Engine.Animation;

namespace Scrapline.Scene.Runner;

/// <summary>
/// The zombies' animation graph: bool "Move" (walk or stand) and trigger "Hit" (a flinch from any state, then back).
/// <see cref="Build"/> takes the motions of each state, so a model without parts (a headless run) plays the same
/// states and parameters with nothing moving.
/// </summary>
public static class ZombieAnimation
{
    public const string MoveName = "Move";
    public const string HitName = "Hit";

    /// <summary>Seconds a flinch lasts before the zombie walks or stands again.</summary>
    public const float FlinchTime = 0.35f;

    private static AnimationGraph? _bare;

    /// <summary>The graph of a model without parts, shared by every bare zombie.</summary>
    public static AnimationGraph Bare => _bare ??= Build(Array.Empty<PartMotion>(), Array.Empty<PartMotion>(), Array.Empty<PartMotion>());

    public static AnimationGraph Build(PartMotion[] idle, PartMotion[] walk, PartMotion[] flinch)
    {
        var graph = new AnimationGraph();
        var move = graph.AddBool(MoveName);
        var hit = graph.AddTrigger(HitName);
        var idleState = graph.AddState("Idle", idle);
        var walkState = graph.AddState("Walk", walk);
        var flinchState = graph.AddState("Flinch", flinch);
        graph.AddTransitionFromAny(flinchState, blend: 0.05f).OnTrigger(hit);
        graph.AddTransition(idleState, walkState, blend: 0.2f).When(move, true);
        graph.AddTransition(walkState, idleState, blend: 0.2f).When(move, false);
        graph.AddTransition(flinchState, walkState, blend: 0.15f).When(move, true).AfterExitTime();
        graph.AddTransition(flinchState, idleState, blend: 0.15f).When(move, false).AfterExitTime();
        return graph;
    }

    /// <summary>A rock of the body while walking, a bob while standing, a jerk back on a hit, all on the part named <paramref name="body"/>.</summary>
    public static AnimationGraph ForBody(string body, float sway) => Build(
        new[] { new PartMotion(body, MotionChannel.Rotation, MotionShape.Wave, new Vector3(0, 0, sway * 0.3f), Duration: 2.2f) },
        new[]
        {
            new PartMotion(body, MotionChannel.Rotation, MotionShape.Wave, new Vector3(0, 0, sway), Duration: 0.8f),
            new PartMotion(body, MotionChannel.Position, MotionShape.Wave, new Vector3(0, 0.06f, 0), Duration: 0.4f),
        },
        new[] { new PartMotion(body, MotionChannel.Rotation, MotionShape.Pulse, new Vector3(-25, 0, 0), Duration: FlinchTime) });
}
