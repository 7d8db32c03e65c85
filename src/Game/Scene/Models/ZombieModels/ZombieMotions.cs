using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Animation;

namespace Scrapline.Scene.Models.ZombieModels;

/// <summary>
/// The zombies' moves, one graph per kind shared by all of that kind: an idle sway, a shambling walk while "Move"
/// holds, a flinch on each "Hit", and a fall backwards onto the ground on "Fall" (played again from its start by
/// every new "Fall"). The meaty one waddles slowly, the infected one lurches quickly.
/// </summary>
public static class ZombieMotions
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Flinch = "Flinch";
    public const string Fallen = "Fall";

    /// <summary>Seconds the fall takes to lay the body flat.</summary>
    public const float FallSeconds = 0.45f;

    /// <summary>Seconds after the fall begins when the body starts sinking out of sight.</summary>
    public const float SinkStart = 1.1f;

    /// <summary>Seconds the sinking takes.</summary>
    public const float SinkSeconds = 0.7f;

    private static readonly AnimationGraph?[] Graphs = new AnimationGraph?[6];

    /// <summary>The shared graph of <paramref name="type"/>.</summary>
    public static AnimationGraph GraphOf(ZombieType type)
    {
        var body = ZombieBody.Of(type);
        return Graphs[(int)type] ??= Build(body);
    }

    /// <summary>Seconds of one full stride (both legs) of <paramref name="type"/>.</summary>
    public static float StrideSeconds(ZombieType type) => type switch
    {
        ZombieType.Meaty6 => 1.25f,
        ZombieType.Infected2 => 0.7f,
        _ => 0.95f,
    };

    private static AnimationGraph Build(ZombieBody body)
    {
        var graph = new AnimationGraph();
        var move = graph.AddBool(ZombieLooks.MoveName);
        var hit = graph.AddTrigger(ZombieLooks.HitName);
        var fall = graph.AddTrigger(ZombieLooks.FallName);
        var stride = StrideSeconds(body.Type);
        var meaty = body.Type == ZombieType.Meaty6;
        var swing = meaty ? 20f : 30f;
        var sway = meaty ? 9f : 5f;

        var idle = graph.AddState(Idle,
            Turn(ZombieLooks.TorsoName, MotionShape.Wave, new Vector3(0, 0, 4), 2.6f),
            Turn(ZombieLooks.HeadName, MotionShape.Wave, new Vector3(6, 14, 0), 3.1f),
            Turn(ZombieLooks.LeftArmName, MotionShape.Wave, new Vector3(7, 0, 0), 2.2f),
            Turn(ZombieLooks.RightArmName, MotionShape.Wave, new Vector3(7, 0, 0), 2.2f, phase: 0.35f),
            Move(ZombieLooks.HipsName, MotionShape.Wave, new Vector3(0, 0.02f, 0), 2.6f));
        var walk = graph.AddState(Walk,
            Turn(ZombieLooks.LeftLegName, MotionShape.Wave, new Vector3(swing, 0, 0), stride),
            Turn(ZombieLooks.RightLegName, MotionShape.Wave, new Vector3(swing, 0, 0), stride, phase: 0.5f),
            Move(ZombieLooks.HipsName, MotionShape.Wave, new Vector3(0, 0.05f, 0), stride * 0.5f, phase: 0.25f),
            Turn(ZombieLooks.TorsoName, MotionShape.Wave, new Vector3(0, 6, sway), stride),
            Turn(ZombieLooks.LeftArmName, MotionShape.Wave, new Vector3(10, 0, 0), stride, phase: 0.5f),
            Turn(ZombieLooks.RightArmName, MotionShape.Wave, new Vector3(10, 0, 0), stride),
            Turn(ZombieLooks.HeadName, MotionShape.Wave, new Vector3(0, 0, 8), stride, phase: 0.25f));
        var flinch = graph.AddState(Flinch,
            Turn(ZombieLooks.TorsoName, MotionShape.Pulse, new Vector3(22, 0, 6), 0.32f),
            Turn(ZombieLooks.HeadName, MotionShape.Pulse, new Vector3(28, 0, 0), 0.32f),
            Turn(ZombieLooks.LeftArmName, MotionShape.Pulse, new Vector3(35, 0, 0), 0.32f),
            Turn(ZombieLooks.RightArmName, MotionShape.Pulse, new Vector3(35, 0, 0), 0.32f),
            Move(ZombieLooks.HipsName, MotionShape.Pulse, new Vector3(0, 0, 0.15f), 0.32f));
        // Backwards (+Z) about the feet, arms flung up, then down into the ground.
        var fallen = graph.AddState(Fallen,
            Turn(ZombieLooks.BodyName, MotionShape.Ramp, new Vector3(88, 0, 0), FallSeconds),
            Move(ZombieLooks.BodyName, MotionShape.Ramp, new Vector3(0, body.TorsoRadius * 0.6f, 0), FallSeconds),
            Move(ZombieLooks.BodyName, MotionShape.Ramp, new Vector3(0, -1.4f, 0), SinkSeconds, start: SinkStart),
            Turn(ZombieLooks.LeftArmName, MotionShape.Ramp, new Vector3(55, 0, -15), FallSeconds),
            Turn(ZombieLooks.RightArmName, MotionShape.Ramp, new Vector3(55, 0, 15), FallSeconds),
            Turn(ZombieLooks.LeftLegName, MotionShape.Ramp, new Vector3(-20, 0, 0), FallSeconds),
            Turn(ZombieLooks.HeadName, MotionShape.Ramp, new Vector3(25, 0, 0), FallSeconds));

        // No blend: a body played again must not fade in from where its last fall left it.
        graph.AddTransitionFromAny(fallen).OnTrigger(fall);
        graph.AddTransition(idle, walk, blend: 0.2f).When(move, true);
        graph.AddTransition(walk, idle, blend: 0.25f).When(move, false);
        graph.AddTransition(idle, flinch, blend: 0.04f).OnTrigger(hit);
        graph.AddTransition(walk, flinch, blend: 0.04f).OnTrigger(hit);
        graph.AddTransition(flinch, flinch).OnTrigger(hit);
        graph.AddTransition(flinch, walk, blend: 0.15f).AfterExitTime().When(move, true);
        graph.AddTransition(flinch, idle, blend: 0.15f).AfterExitTime();
        return graph;
    }

    private static PartMotion Turn(string part, MotionShape shape, Vector3 degrees, float seconds, float phase = 0f) =>
        new(part, MotionChannel.Rotation, shape, degrees, seconds, Phase: phase);

    private static PartMotion Move(string part, MotionShape shape, Vector3 offset, float seconds, float start = 0f, float phase = 0f) =>
        new(part, MotionChannel.Position, shape, offset, seconds, start, phase);
}
