/*
 * Builds a small object tree and an animation graph whose motions name its parts, and joins them
 * through a controller on the root. Callers set Move, Hit or Dead on the controller, call Step to
 * advance the host, then read State or the part transforms. The graph holds no reference to one
 * model, so a crowd can build it once and pass it to each walker.
 */
using System.Numerics;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;

namespace Scrapline.TestSupport.Crowds;

/// <summary>
/// A small walker: a body (rest height 1) with a head, and two legs, played by a graph of idle, walk, flinch and fall,
/// stepped in 0.05 s frames.
/// </summary>
public sealed class ZombieLikeModel
{
    public const float FrameTime = 0.05f;
    /// <summary>
    /// These ids come from the same strings BuildGraph declares as parameters; change both
    /// together.
    /// </summary>
    public static readonly int Move = AnimationController.ToId("Move");
    public static readonly int Hit = AnimationController.ToId("Hit");
    public static readonly int Dead = AnimationController.ToId("Dead");

    public ZombieLikeModel(HeadlessHost? host = null, AnimationGraph? graph = null)
    {
        // FrameTime applies just to a host made here; one passed in keeps its own.
        Host = host ?? new HeadlessHost(frameTime: FrameTime, seed: null);
        Graph = graph ?? BuildGraph();
        var root = Host.World.CreateObject("walker");
        Body = Host.World.CreateObject("Body", root.Transform).Transform;
        Body.LocalPosition = new Vector3(0, 1, 0);
        Head = Host.World.CreateObject("Head", Body).Transform;
        LeftLeg = Host.World.CreateObject("LeftLeg", root.Transform).Transform;
        LeftLeg.LocalPosition = new Vector3(-0.2f, 0.5f, 0);
        RightLeg = Host.World.CreateObject("RightLeg", root.Transform).Transform;
        RightLeg.LocalPosition = new Vector3(0.2f, 0.5f, 0);
        // The left leg keeps its default rotation, so the two legs swing from different rest
        // poses.
        RightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Controller = root.AddComponent(new AnimationController { Graph = Graph });
    }

    public HeadlessHost Host { get; }
    public AnimationGraph Graph { get; }
    public AnimationController Controller { get; }
    public Transform Body { get; }
    public Transform Head { get; }
    public Transform LeftLeg { get; }
    public Transform RightLeg { get; }

    public string State => Controller.CurrentState?.Name ?? "(none)";

    public static AnimationGraph BuildGraph()
    {
        var graph = new AnimationGraph();
        graph.AddBool("Move");
        graph.AddTrigger("Hit");
        graph.AddBool("Dead");
        var idle = graph.AddState("Idle", new PartMotion("Head", MotionChannel.Rotation, MotionShape.Wave, new Vector3(0, 10, 0), Duration: 2f));
        // The legs run half a cycle apart, and the body bobs twice per leg cycle (0.5 against 1).
        var walk = graph.AddState("Walk",
            new PartMotion("LeftLeg", MotionChannel.Rotation, MotionShape.Wave, new Vector3(30, 0, 0), Duration: 1f),
            new PartMotion("RightLeg", MotionChannel.Rotation, MotionShape.Wave, new Vector3(30, 0, 0), Duration: 1f, Phase: 0.5f),
            new PartMotion("Body", MotionChannel.Position, MotionShape.Wave, new Vector3(0, 0.1f, 0), Duration: 0.5f));
        var flinch = graph.AddState("Flinch", new PartMotion("Body", MotionChannel.Rotation, MotionShape.Pulse, new Vector3(-20, 0, 0), Duration: 0.4f));
        var fall = graph.AddState("Fall",
            new PartMotion("Body", MotionChannel.Rotation, MotionShape.Ramp, new Vector3(-90, 0, 0), Duration: 0.5f),
            new PartMotion("Body", MotionChannel.Position, MotionShape.Ramp, new Vector3(0, -0.5f, 0), Duration: 0.5f, Start: 0.2f));

        graph.AddTransition(idle, walk).When(Move, true);
        graph.AddTransition(walk, idle).When(Move, false);
        graph.AddTransition(flinch, walk).AfterExitTime().When(Move, true);
        // Has no condition but exit time, so it also qualifies while Move is true; the walk exit
        // is added before it.
        graph.AddTransition(flinch, idle).AfterExitTime();
        graph.AddTransitionFromAny(flinch).OnTrigger(Hit).When(Dead, false);
        // Dead is a bool and stays set, so without includeSelf: false the fall could keep
        // re-entering itself. Clearing Dead alone does not leave the fall: the one way out is the
        // flinch, which also needs Hit.
        graph.AddTransitionFromAny(fall, includeSelf: false).When(Dead, true);
        return graph;
    }

    public void Step(int frames = 1) => Host.Step(frames);
}
