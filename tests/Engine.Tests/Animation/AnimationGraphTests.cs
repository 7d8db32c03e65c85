/*
 * Checks the rules an AnimationGraph enforces while it is built, the order in which a controller
 * tries its transitions, and the curves of single motions. Building mistakes must throw from the
 * call that makes them, before any controller sees the graph. Transition order shows only at run
 * time, so that test plays its graph on a model. The curves are checked by calling Evaluate
 * directly, without graph or model.
 */
using System.Numerics;
using Scrapline.Engine.Animation;
using Scrapline.TestSupport.Crowds;
using Xunit;

namespace Scrapline.Engine.Tests.Animation;

public class AnimationGraphTests
{
    /// <summary>
    /// Each row pairs a fragment of the expected message with a build that makes one mistake.
    /// </summary>
    public static TheoryData<string, Action<AnimationGraph>> Mistakes => new()
    {
        { "already has a parameter 'Move'", g => { g.AddBool("Move"); g.AddTrigger("Move"); } },
        { "already has a state 'Idle'", g => { g.AddState("Idle"); g.AddState("Idle"); } },
        { "'Leg' in state 'Walk' needs a duration above zero", g => g.AddState("Walk", new PartMotion("Leg", MotionChannel.Rotation, MotionShape.Wave, Vector3.One, Duration: 0)) },
        { "A motion of state 'Walk' names no part", g => g.AddState("Walk", new PartMotion("", MotionChannel.Rotation, MotionShape.Wave, Vector3.One)) },
        { "no parameter with id", g => g.AddTransition(g.AddState("A"), g.AddState("B")).When(AnimationController.ToId("Nope"), true) },
        { "'Hit' is a Trigger, not a Bool", g => { var hit = g.AddTrigger("Hit"); g.AddTransition(g.AddState("A"), g.AddState("B")).When(hit, true); } },
        { "'Move' is a Bool, not a Trigger", g => { var move = g.AddBool("Move"); g.AddTransition(g.AddState("A"), g.AddState("B")).OnTrigger(move); } },
        { "State 'B' belongs to another animation graph", g => g.AddTransition(g.AddState("A"), new AnimationGraph().AddState("B")) },
        { "A blend lasts 0 or more seconds", g => g.AddTransitionFromAny(g.AddState("A"), blend: -1) },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_graph_built_wrong_fails_at_once_naming_the_mistake(string message, Action<AnimationGraph> build)
    {
        // ThrowsAny also accepts types derived from ArgumentException.
        var e = Assert.ThrowsAny<ArgumentException>(() => build(new AnimationGraph()));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Transitions_from_any_state_are_tried_before_those_of_the_current_state()
    {
        var graph = new AnimationGraph();
        var go = graph.AddBool("Go");
        var a = graph.AddState("A");
        var b = graph.AddState("B");
        var c = graph.AddState("C");
        graph.AddTransition(a, b).When(go, true);
        // Both transitions wait for the same bool and so become possible in the same frame. This
        // one is added last, so order of adding cannot explain why C wins.
        graph.AddTransitionFromAny(c, includeSelf: false).When(go, true);
        var model = new ZombieLikeModel(graph: graph);
        model.Step();
        model.Controller.SetBool(go, true);
        model.Step();
        Assert.Equal("C", model.State);
    }

    /// <summary>
    /// With a duration of 1 s, a wave swings to both signs, a pulse is back at zero after its end,
    /// and a ramp keeps its full share. The ramp's 0.75 at half time shows that it starts fast and
    /// eases out. For the amount (2, 0, -4) that gives X = 1.5 and Z = -3.
    /// </summary>
    [Theory]
    [InlineData(MotionShape.Constant, 0.3f, 1f)]
    [InlineData(MotionShape.Wave, 0.25f, 1f)]
    [InlineData(MotionShape.Wave, 0.75f, -1f)]
    [InlineData(MotionShape.Pulse, 0.5f, 1f)]
    [InlineData(MotionShape.Pulse, 1.5f, 0f)]
    [InlineData(MotionShape.Ramp, 0.5f, 0.75f)]
    [InlineData(MotionShape.Ramp, 3f, 1f)]
    public void Motion_shapes_give_their_share_of_the_amount_at_known_times(MotionShape shape, float time, float share)
    {
        var motion = new PartMotion("Part", MotionChannel.Position, shape, new Vector3(2, 0, -4), Duration: 1f);
        var value = motion.Evaluate(time);
        Assert.Equal(2 * share, value.X, 4);
        Assert.Equal(-4 * share, value.Z, 4);
    }
}
