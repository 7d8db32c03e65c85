/*
 * Pins the error lines an AnimationController writes when its graph and its model or caller
 * disagree, and checks that it carries on afterwards. Each test captures the log first, then
 * builds a model and steps it, so that errors from any of those stages are counted. Assert.Single
 * makes a repeated line fail as much as a missing one.
 */
using System.Numerics;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Logging;
using Scrapline.TestSupport;
using Scrapline.TestSupport.Crowds;
using Xunit;

namespace Scrapline.Engine.Tests.Animation;

public class AnimationLogTests : ProcessStateTest
{
    [Fact]
    public void A_part_missing_from_the_model_is_logged_once_and_the_other_parts_still_move()
    {
        var lines = Log.Capture();
        var graph = new AnimationGraph();
        // Two motions name the missing part and three frames are played, yet only one line may
        // appear: neither a second motion nor a later frame reports the part again.
        var walk = graph.AddState("Walk",
            new PartMotion("Tail", MotionChannel.Rotation, MotionShape.Wave, new Vector3(10, 0, 0)),
            new PartMotion("Tail", MotionChannel.Position, MotionShape.Wave, new Vector3(1, 0, 0)),
            new PartMotion("LeftLeg", MotionChannel.Rotation, MotionShape.Constant, new Vector3(30, 0, 0)));
        var model = new ZombieLikeModel(graph: graph);
        model.Step(3);

        Assert.Equal(walk, model.Controller.CurrentState);
        // 30° is π/6. The absolute value accepts the negated quaternion, which is the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6), model.LeftLeg.LocalRotation)) > 1 - 1e-6f);
        var errors = lines.FindAll(l => l.Level == LogLevel.Error);
        Assert.Equal("Animation controller on 'walker' found no part 'Tail' under 'walker'; state 'Walk' plays without it.", Assert.Single(errors).Text);
    }

    /// <summary>
    /// Columns are a label, the misuse and its exact log line. Ids are put into the expected text
    /// from the same source the call uses, so no number is pinned here.
    /// </summary>
    public static TheoryData<string, Action<AnimationController>, string> Misuses => new()
    {
        { "unknown id", c => c.SetBool(AnimationController.ToId("Run"), true), $"Animation controller on 'walker' has no parameter with id {AnimationController.ToId("Run")}." },
        { "bool as trigger", c => c.SetTrigger(ZombieLikeModel.Move), "Animation controller on 'walker': parameter 'Move' is a Bool, not a Trigger." },
        { "trigger as bool", c => c.SetBool(ZombieLikeModel.Hit, true), "Animation controller on 'walker': parameter 'Hit' is a Trigger, not a Bool." },
        { "reset of a bool", c => c.ResetTrigger(ZombieLikeModel.Move), "Animation controller on 'walker': parameter 'Move' is a Bool, not a Trigger." },
        { "no graph", c => { c.Graph = null; c.SetBool(ZombieLikeModel.Move, true); }, $"Animation controller on 'walker' has no graph: parameter {ZombieLikeModel.Move} was not set." },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void A_parameter_the_graph_does_not_have_is_logged_and_changes_nothing(string misuse, Action<AnimationController> act, string line)
    {
        var lines = Log.Capture();
        var model = new ZombieLikeModel();
        model.Step();
        // The misuse comes after a first frame, when the controller is already playing, and two
        // more frames follow to show that they add no further error.
        act(model.Controller);
        model.Step(2);

        Assert.Equal(line, Assert.Single(lines, l => l.Level == LogLevel.Error).Text);
        // In the row that removes the graph, this also requires GetBool to answer false without
        // one. The label only serves as the failure message.
        Assert.False(model.Controller.GetBool(ZombieLikeModel.Move), misuse);
    }
}
