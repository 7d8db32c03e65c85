/*
 * Drives an AnimationController through the states Idle, Walk, Flinch and Fall by setting
 * parameters and stepping the model's world in frames of 0.05 s. Parameters set between steps take
 * effect on the next step. The frame that enters a state shows it at time zero, so n steps after a
 * parameter change leave the state n - 1 frames old. Most frame counts below rest on that rule.
 * Tests that need other motions or transitions build their own graph and hand it to a new model.
 */
using System.Numerics;
using Scrapline.Engine.Animation;
using Scrapline.TestSupport.Crowds;
using Xunit;

namespace Scrapline.Engine.Tests.Animation;

public class AnimationControllerTests
{
    private readonly ZombieLikeModel _model = new();

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute dot product. The dot
    /// is the cosine of half the angle between the two, so the tolerance lets through about 0.16
    /// degrees. Only the expected value is normalized: an actual rotation that has shrunk below
    /// unit length fails too.
    /// </summary>
    private static void Turned(Quaternion expected, Quaternion actual, string what)
    {
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), actual));
        Assert.True(dot > 1 - 1e-6f, $"{what}: expected {expected}, was {actual}");
    }

    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    [Theory]
    [InlineData("Move", 311065076)]
    [InlineData("Hit", -1055688792)]
    [InlineData("Speed", -475332742)]
    [InlineData("", -2128831035)]
    [InlineData("Zombie walk ü", -263848026)]
    public void A_parameter_id_is_the_same_for_the_same_name_in_every_run(string name, int expected)
    {
        // Pinned values: a hash seeded per process (as string hashes are) would break them on the next run.
        Assert.Equal(expected, AnimationController.ToId(name));
        // A copy with the same characters shows that the id depends on content and not on the
        // string instance.
        Assert.Equal(AnimationController.ToId(name), AnimationController.ToId(new string(name.ToCharArray())));
    }

    [Fact]
    public void Different_names_get_different_ids()
    {
        // "Move" and "move", and "Hit" and "Hit " with a trailing space, would collide if ids
        // ignored case or trimmed names.
        string[] names = { "Move", "move", "Hit", "Hit ", "Dead", "Idle", "Walk", "Run", "Attack", "Fall" };
        var ids = new HashSet<int>();
        foreach (var n in names) Assert.True(ids.Add(AnimationController.ToId(n)), $"'{n}' shares an id");
    }

    /// <summary>
    /// A row that begins with true expects Walk at once: the controller takes a transition even on
    /// its very first frame.
    /// </summary>
    public static TheoryData<bool[], string[]> MoveSequences => new()
    {
        // value of "Move" before each frame → state after it
        { new[] { false, false }, new[] { "Idle", "Idle" } },
        { new[] { true, true, false }, new[] { "Walk", "Walk", "Idle" } },
        { new[] { false, true, false, true }, new[] { "Idle", "Walk", "Idle", "Walk" } },
    };

    [Theory]
    [MemberData(nameof(MoveSequences))]
    public void A_bool_moves_the_controller_between_its_states(bool[] moves, string[] states)
    {
        for (var i = 0; i < moves.Length; i++)
        {
            _model.Controller.SetBool(ZombieLikeModel.Move, moves[i]);
            _model.Step();
            Assert.Equal(states[i], _model.State);
            // Unlike a trigger, a bool keeps its value after a transition has reacted to it.
            Assert.Equal(moves[i], _model.Controller.GetBool(ZombieLikeModel.Move));
        }
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_reacts_to_it_and_plays_once()
    {
        _model.Controller.SetBool(ZombieLikeModel.Move, true);
        _model.Step(3);
        _model.Controller.SetTrigger(ZombieLikeModel.Hit);
        // Setting a trigger that is already set adds nothing: it is a flag and not a count, so
        // only one flinch may follow.
        _model.Controller.SetTrigger(ZombieLikeModel.Hit);
        Assert.True(_model.Controller.GetBool(ZombieLikeModel.Hit));

        _model.Step();
        Assert.Equal("Flinch", _model.State);
        Assert.False(_model.Controller.GetBool(ZombieLikeModel.Hit));

        // The flinch lasts 0.4 s (8 frames); then it walks on, and no second flinch follows.
        _model.Step(7);
        // The entry frame stands at 0 s, so seven more frames reach 0.35 s and the eighth reaches
        // the end at 0.4 s.
        Assert.Equal("Flinch", _model.State);
        _model.Step();
        // Move was never cleared, so the controller ends up in Walk and not in Idle.
        Assert.Equal("Walk", _model.State);
        _model.Step(20);
        Assert.Equal("Walk", _model.State);
    }

    [Fact]
    public void A_second_hit_during_a_flinch_starts_it_again()
    {
        _model.Step();
        _model.Controller.SetTrigger(ZombieLikeModel.Hit);
        _model.Step(5);
        // Five steps are the entry frame at 0 s and four frames of 0.05 s.
        Assert.Equal(0.2f, _model.Controller.StateTime, 4);
        _model.Controller.SetTrigger(ZombieLikeModel.Hit);
        _model.Step();
        Assert.Equal("Flinch", _model.State);
        // Compared exactly: a restart sets the time to zero and adds nothing in that same frame.
        Assert.Equal(0f, _model.Controller.StateTime);
    }

    [Fact]
    public void A_trigger_no_transition_reacts_to_waits_until_one_does()
    {
        // While Dead holds, Fall is kept and the hit has to stay pending. Clearing Dead lets the
        // stored trigger act on the very next frame, with no second SetTrigger.
        _model.Controller.SetBool(ZombieLikeModel.Dead, true);
        _model.Step(3);
        Assert.Equal("Fall", _model.State);
        _model.Controller.SetTrigger(ZombieLikeModel.Hit);
        _model.Step(5);
        Assert.Equal("Fall", _model.State);
        Assert.True(_model.Controller.GetBool(ZombieLikeModel.Hit));

        _model.Controller.SetBool(ZombieLikeModel.Dead, false);
        _model.Step();
        Assert.Equal("Flinch", _model.State);
        Assert.False(_model.Controller.GetBool(ZombieLikeModel.Hit));
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition()
    {
        _model.Controller.SetTrigger(ZombieLikeModel.Hit);
        _model.Controller.ResetTrigger(ZombieLikeModel.Hit);
        _model.Step(3);
        Assert.Equal("Idle", _model.State);
    }

    [Fact]
    public void A_state_reached_from_any_state_by_a_holding_bool_is_not_started_over_every_frame()
    {
        _model.Controller.SetBool(ZombieLikeModel.Dead, true);
        // One entry frame and ten more make 0.5 s. If the holding bool entered Fall again each
        // frame, the time would still be 0.
        _model.Step(11);
        Assert.Equal("Fall", _model.State);
        Assert.Equal(0.5f, _model.Controller.StateTime, 4);
    }

    /// <summary>
    /// The walk's leg swing repeats every 1 s, so frame 5 (0.25 s) is its 30° peak and frame 10 its
    /// middle. The body bobs twice as fast: 2 frames are 0.1 s of 0.5 s, the 0.2 in the sine, and
    /// frame 5 is a zero crossing. A flinch peaks at 0.2 s and is over at frame 8. In Fall at frame
    /// 5 the turn has 0.75 of its 90°, while the drop has only 0.19 of its 0.5 units; both are
    /// complete by frame 14 and then hold.
    /// </summary>
    public static TheoryData<string, int, string, Quaternion, Vector3> Poses => new()
    {
        // state, frames of 0.05 s after it was entered, part → its local rotation and position
        { "Walk", 0, "LeftLeg", Quaternion.Identity, new Vector3(-0.2f, 0.5f, 0) },
        { "Walk", 5, "LeftLeg", Pitch(30), new Vector3(-0.2f, 0.5f, 0) },
        { "Walk", 10, "LeftLeg", Quaternion.Identity, new Vector3(-0.2f, 0.5f, 0) },
        { "Walk", 15, "LeftLeg", Pitch(-30), new Vector3(-0.2f, 0.5f, 0) },
        // The right leg swings opposite, turned from its rest pose (a quarter turn about Y) in its own frame.
        { "Walk", 5, "RightLeg", Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Pitch(-30), new Vector3(0.2f, 0.5f, 0) },
        { "Walk", 5, "Body", Quaternion.Identity, new Vector3(0, 1, 0) },
        { "Walk", 2, "Body", Quaternion.Identity, new Vector3(0, 1 + 0.1f * MathF.Sin(MathF.Tau * 0.2f), 0) },
        { "Flinch", 2, "Body", Pitch(-20 * MathF.Sin(MathF.PI / 4)), new Vector3(0, 1, 0) },
        { "Flinch", 4, "Body", Pitch(-20), new Vector3(0, 1, 0) },
        { "Flinch", 8, "Body", Quaternion.Identity, new Vector3(0, 1, 0) },
        { "Fall", 5, "Body", Pitch(-67.5f), new Vector3(0, 1 - 0.5f * 0.19f, 0) },
        { "Fall", 14, "Body", Pitch(-90), new Vector3(0, 0.5f, 0) },
        { "Fall", 40, "Body", Pitch(-90), new Vector3(0, 0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Each_state_poses_the_parts_by_its_motions_at_known_times(string state, int frames, string part, Quaternion rotation, Vector3 position)
    {
        // One frame in Idle comes first, so that the state under test is entered by a transition.
        // The parameter is set next, and the following step is the entry frame from which the
        // frames are counted.
        _model.Step();
        switch (state)
        {
            case "Walk": _model.Controller.SetBool(ZombieLikeModel.Move, true); break;
            case "Flinch": _model.Controller.SetTrigger(ZombieLikeModel.Hit); break;
            case "Fall": _model.Controller.SetBool(ZombieLikeModel.Dead, true); break;
        }
        _model.Step();
        // The state is checked on entry only, because the 8-frame flinch row has already left
        // Flinch by the time its pose is read.
        Assert.Equal(state, _model.State);
        _model.Step(frames);

        // Any part name other than the two legs falls through to the body, so a new part in the
        // table needs its own arm here.
        var t = part switch { "LeftLeg" => _model.LeftLeg, "RightLeg" => _model.RightLeg, _ => _model.Body };
        Turned(rotation, t.LocalRotation, $"{part} at {frames} frames");
        Assert.True(Vector3.Distance(position, t.LocalPosition) < 1e-4f, $"{part} at {frames} frames: expected {position}, was {t.LocalPosition}");
    }

    [Fact]
    public void Leaving_a_state_puts_the_parts_it_moved_back_to_their_rest_pose()
    {
        _model.Controller.SetBool(ZombieLikeModel.Move, true);
        // Six steps put the leg at 0.25 s, the peak of its swing. At 0 or 0.5 s it would pass
        // through its rest pose and the check below would fail.
        _model.Step(6);
        Assert.NotEqual(Quaternion.Identity, _model.LeftLeg.LocalRotation);

        _model.Controller.SetBool(ZombieLikeModel.Move, false);
        _model.Step();
        Assert.Equal("Idle", _model.State);
        Turned(Quaternion.Identity, _model.LeftLeg.LocalRotation, "left leg");
        Assert.Equal(new Vector3(0, 1, 0), _model.Body.LocalPosition);
    }

    /// <summary>A part the controller holds still is set anew only when something else has moved it meanwhile.</summary>
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("position", true)]
    [InlineData("rotation", true)]
    public void A_held_part_is_left_alone_but_put_back_when_something_else_moved_it(string moved, bool expectSet)
    {
        // Both motions of the left leg are constant, so its pose never changes by itself. The
        // right leg's wave is the control: its version must change, which proves that the step
        // really posed the model.
        var graph = new AnimationGraph();
        graph.AddState("Pose",
            new PartMotion("LeftLeg", MotionChannel.Rotation, MotionShape.Constant, new Vector3(40, 0, 0)),
            new PartMotion("LeftLeg", MotionChannel.Position, MotionShape.Constant, new Vector3(0, 0.3f, 0)),
            new PartMotion("RightLeg", MotionChannel.Rotation, MotionShape.Wave, new Vector3(30, 0, 0), Duration: 1f));
        var model = new ZombieLikeModel(graph: graph);
        model.Step(3);
        var heldPosition = model.LeftLeg.LocalPosition;
        var heldRotation = model.LeftLeg.LocalRotation;
        // A position motion is added to the rest position: 0.5 + 0.3 = 0.8 in Y.
        Assert.Equal(new Vector3(-0.2f, 0.8f, 0), heldPosition);
        Turned(Pitch(40), heldRotation, "held leg");
        switch (moved)
        {
            case "position": model.LeftLeg.LocalPosition = new Vector3(3, 4, 5); break;
            case "rotation": model.LeftLeg.LocalRotation = Pitch(-50); break;
        }
        // Read after the outside move, so that the move's own version change is not mistaken for
        // the controller's write.
        var held = model.LeftLeg.Version;
        var swinging = model.RightLeg.Version;

        model.Step();

        Assert.NotEqual(swinging, model.RightLeg.Version);
        Assert.Equal(expectSet, held != model.LeftLeg.Version);
        // Compared without tolerance: a part that is put back gets exactly the pose it was held
        // in.
        Assert.Equal(heldPosition, model.LeftLeg.LocalPosition);
        Assert.Equal(heldRotation, model.LeftLeg.LocalRotation);
    }

    [Fact]
    public void A_blend_fades_the_new_pose_in_over_the_old_one()
    {
        var graph = new AnimationGraph();
        var go = graph.AddBool("Go");
        var forward = graph.AddState("Forward", new PartMotion("LeftLeg", MotionChannel.Rotation, MotionShape.Constant, new Vector3(40, 0, 0)));
        var back = graph.AddState("Back", new PartMotion("LeftLeg", MotionChannel.Rotation, MotionShape.Constant, new Vector3(-40, 0, 0)));
        // The blend of 0.2 s takes 4 frames to cover the 80° between the poses, so the leg turns
        // 20° a frame.
        graph.AddTransition(forward, back, blend: 0.2f).When(go, true);
        var model = new ZombieLikeModel(graph: graph);

        model.Step();
        model.Controller.SetBool(go, true);
        // Entry frame: all of the old pose still; then a quarter of the way a frame.
        float[] expected = { 40, 20, 0, -20, -40, -40 };
        foreach (var degrees in expected)
        {
            model.Step();
            Turned(Pitch(degrees), model.LeftLeg.LocalRotation, $"blend toward {degrees}°");
        }
        Assert.False(model.Controller.IsBlending);
    }

    // A controller that found nothing to take stops looking until something changes; a graph that gains a way out of
    // the playing state is such a change.
    [Fact]
    public void A_standing_controller_takes_a_way_out_its_graph_gains_meanwhile()
    {
        var graph = ZombieLikeModel.BuildGraph();
        var model = new ZombieLikeModel(graph: graph);
        model.Step(3);
        Assert.Equal("Idle", model.State);

        // With no condition attached, the transition can be taken on the next step.
        graph.AddTransition(graph.States.First(s => s.Name == "Idle"), graph.States.First(s => s.Name == "Walk"));
        model.Step();
        Assert.Equal("Walk", model.State);
    }

    [Fact]
    public void The_first_state_starts_at_time_zero_on_the_controllers_first_frame()
    {
        _model.Step();
        Assert.Equal("Idle", _model.State);
        // If the first frame already advanced the time by 0.05 s, the head would be turned by
        // about 1.6° here.
        Turned(Quaternion.Identity, _model.Head.LocalRotation, "head on the first frame");
        _model.Step(5);
        // The idle head turn: 10° × sin(2π × 0.25 s / 2 s).
        Turned(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10 * MathF.Sin(MathF.PI / 4) * MathF.PI / 180), _model.Head.LocalRotation, "head after 0.25 s");
    }

    [Fact]
    public void A_disabled_controller_holds_its_pose_and_its_state()
    {
        _model.Controller.SetBool(ZombieLikeModel.Move, true);
        _model.Step(6);
        var pose = _model.LeftLeg.LocalRotation;
        _model.Controller.Enabled = false;
        // An enabled controller would go to Idle on the next step and reset the leg, so this
        // change makes the unchanged pose and state below meaningful.
        _model.Controller.SetBool(ZombieLikeModel.Move, false);
        _model.Step(7);
        Assert.Equal(pose, _model.LeftLeg.LocalRotation);
        Assert.Equal("Walk", _model.State);
    }

    [Fact]
    public void Game_time_drives_the_pose_and_frozen_time_freezes_it()
    {
        _model.Controller.SetBool(ZombieLikeModel.Move, true);
        // Walk is entered before time is slowed, at 0 s. Ten frames at half speed then add 10 ×
        // 0.05 × 0.5 = 0.25 s, the peak of the swing, where unscaled time would have brought the
        // leg back to the middle at 0.5 s.
        _model.Step();
        _model.Host.World.Clock.TimeScale = 0.5f;
        _model.Step(10);
        Turned(Pitch(30), _model.LeftLeg.LocalRotation, "after 0.25 s of game time");
        _model.Host.World.Clock.TimeScale = 0;
        _model.Step(7);
        Turned(Pitch(30), _model.LeftLeg.LocalRotation, "with time frozen");
    }
}
