/*
 * Plays one-second linear tween animations on a headless host and compares the object's pose with
 * hand-computed values. Authored builds the object and its component, a test then calls Play,
 * Pause or Restart, and stepping the host moves time forward. The tests cover playback control,
 * the pose each listed kind produces, looping, killed tweens and destroyed objects. Frames last
 * 0.1 s unless a test sets a shorter frame time, so the samples fall on whole frames.
 */
using System.Globalization;
using System.Numerics;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Engine.Tests.Animation;

public class TweenAnimationTests
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f, seed: null);

    /// <summary>
    /// With a duration of 1 s and linear ease, elapsed seconds equal the fraction of the amount: 3
    /// frames of 0.1 s give 0.3. A null start places the object at the origin.
    /// </summary>
    private TweenAnimation Authored(TweenAnimationKind kind, Vector3 amount, bool autoPlay = false, int loops = 1, Vector3? start = null)
    {
        var obj = _host.World.CreateObject("car");
        obj.Transform.LocalPosition = start ?? Vector3.Zero;
        return obj.AddComponent(new TweenAnimation { Kind = kind, Amount = amount, Duration = 1f, Ease = Ease.Linear, Loops = loops, AutoPlay = autoPlay });
    }

    /// <summary>
    /// Runs a script against a one-second linear rise of 1 along Y: "play", "pause", "restart", "+N" steps N frames
    /// of 0.1 s, "=v" expects the height v.
    /// </summary>
    public static TheoryData<string> Scripts => new()
    {
        "=0 +5 =0",
        "play +5 =0.5 +5 =1 +10 =1",
        "play +3 =0.3 pause +10 =0.3 play +4 =0.7 +3 =1",
        "play +6 =0.6 restart =0 +2 =0.2 +8 =1",
        "play +4 pause restart =0 +5 =0.5",
        "play +10 =1 play +5 =1 restart +3 =0.3",
        "pause +3 =0 play +2 =0.2",
        "play +2 play +2 =0.4",
        "restart +5 =0.5",
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Play_resumes_pause_freezes_and_restart_goes_back_to_the_beginning(string script)
    {
        var rise = Authored(TweenAnimationKind.Move, new Vector3(0, 1, 0));
        foreach (var step in script.Split(' '))
        {
            // The first character selects the action. "play" and "pause" share a 'p', so the
            // guarded case must stand before the plain one; whatever is left falls through to
            // Restart.
            switch (step[0])
            {
                case '+': _host.Step(int.Parse(step[1..], CultureInfo.InvariantCulture)); break;
                // Parsing with the invariant culture keeps "0.5" readable on machines whose
                // decimal separator is a comma.
                case '=': Assert.True(MathF.Abs(float.Parse(step[1..], CultureInfo.InvariantCulture) - rise.Transform.LocalPosition.Y) < 1e-4f, $"{script}: at '{step}' height was {rise.Transform.LocalPosition.Y}"); break;
                case 'p' when step == "play": rise.Play(); break;
                case 'p': rise.Pause(); break;
                default: rise.Restart(); break;
            }
        }
    }

    [Fact]
    public void An_auto_playing_animation_starts_by_itself_with_its_first_frame()
    {
        var sway = Authored(TweenAnimationKind.Move, new Vector3(0, 1, 0), autoPlay: true);
        _host.Step();
        Assert.True(sway.IsPlaying);
        // Six frames have run by now but the height is 0.5, not 0.6: the first frame only starts
        // the animation at its beginning, and the five after it advance it.
        _host.Step(5);
        Assert.Equal(0.5f, sway.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Move and Rotate add their amount to the starting pose, while Scale heads for the amount
    /// itself: halfway from 1 to 3 is 2. A punch adds 0.75 of its amount at a quarter second, so
    /// 0.2 gives 1.15 and 40 degrees give 30.
    /// </summary>
    public static TheoryData<TweenAnimationKind, Vector3, float, Vector3, Vector3, float> Kinds => new()
    {
        // kind, amount, seconds → local position, local scale, yaw in degrees (the object starts at (2, 0, 0), scale 1)
        { TweenAnimationKind.Move, new Vector3(0, 0, -4), 0.5f, new Vector3(2, 0, -2), Vector3.One, 0 },
        { TweenAnimationKind.Scale, new Vector3(3, 3, 3), 0.5f, new Vector3(2, 0, 0), new Vector3(2), 0 },
        { TweenAnimationKind.Rotate, new Vector3(0, 90, 0), 0.5f, new Vector3(2, 0, 0), Vector3.One, 45 },
        // One swing a loop: sin(2π × 0.25) × (1 − 0.25) = 0.75 of the amount a quarter in, nothing at the end.
        { TweenAnimationKind.PunchScale, new Vector3(0.2f), 0.25f, new Vector3(2, 0, 0), new Vector3(1.15f), 0 },
        { TweenAnimationKind.PunchScale, new Vector3(0.2f), 1f, new Vector3(2, 0, 0), Vector3.One, 0 },
        { TweenAnimationKind.PunchPosition, new Vector3(0, 0.4f, 0), 0.25f, new Vector3(2, 0.3f, 0), Vector3.One, 0 },
        { TweenAnimationKind.PunchRotation, new Vector3(0, 40, 0), 0.25f, new Vector3(2, 0, 0), Vector3.One, 30 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_moves_the_pose_from_where_the_object_stood(TweenAnimationKind kind, Vector3 amount, float seconds, Vector3 position, Vector3 scale, float yawDegrees)
    {
        // Frames of 0.05 s make 0.25 s exactly five frames; with 0.1 s the quarter-second samples
        // would fall between two frames.
        _host.FrameTime = 0.05f;
        var animation = Authored(kind, amount, start: new Vector3(2, 0, 0));
        // One swing per loop is what the expected punch values are computed from, so this has to
        // be set before Play.
        animation.Vibrato = 1;
        animation.Play();
        _host.Run(seconds);

        var t = animation.Transform;
        Assert.True(Vector3.Distance(position, t.LocalPosition) < 1e-4f, $"position {t.LocalPosition}");
        Assert.True(Vector3.Distance(scale, t.LocalScale) < 1e-4f, $"scale {t.LocalScale}");
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(yaw, t.LocalRotation)) > 1 - 1e-6f, $"rotation {t.LocalRotation}");
    }

    [Fact]
    public void A_looping_punch_repeats_and_restarts_never_let_the_pose_creep()
    {
        var punch = Authored(TweenAnimationKind.PunchScale, new Vector3(0.2f), loops: -1);
        punch.Vibrato = 1;
        _host.FrameTime = 0.05f;
        punch.Play();
        // 1.25 s is one whole loop and a quarter of the next, so the scale must match a first-loop
        // quarter: 1 + 0.2 × 0.75 = 1.15.
        _host.Run(1.25f);
        Assert.Equal(1.15f, punch.Transform.LocalScale.X, 4);

        // Each restart interrupts a swing while the scale is off its rest value. If Restart took
        // that scale as the new base, the error would add up over the five rounds and the scale
        // would not return to 1.
        for (var i = 0; i < 5; i++)
        {
            _host.Step(3);
            punch.Restart();
        }
        Assert.Equal(1f, punch.Transform.LocalScale.X, 4);
        _host.Run(0.25f);
        Assert.Equal(1.15f, punch.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Killing_the_tweens_of_its_transform_stops_it_and_the_next_play_starts_afresh()
    {
        var rise = Authored(TweenAnimationKind.Move, new Vector3(0, 1, 0));
        rise.Play();
        _host.Step(4);
        // The return value is the number of tweens killed. The object keeps the height it had
        // reached, 0.4, through the next two frames.
        Assert.Equal(1, _host.World.Tweens.KillTarget(rise.Transform));
        _host.Step(2);
        Assert.Equal(0.4f, rise.Transform.LocalPosition.Y, 4);
        Assert.False(rise.IsPlaying);

        rise.Play();
        // Checked before a frame runs: Play itself puts the object back at its original start of 0
        // rather than rising from 0.4.
        Assert.Equal(0f, rise.Transform.LocalPosition.Y, 4);
        _host.Step(3);
        Assert.Equal(0.3f, rise.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void An_animation_on_a_destroyed_object_ignores_play_and_restart()
    {
        var rise = Authored(TweenAnimationKind.Move, new Vector3(0, 1, 0));
        rise.SceneObject.Destroy();
        // Runs a frame after Destroy so the calls below reach a component whose object is already
        // gone.
        _host.Step();
        rise.Play();
        rise.Restart();
        _host.Step(3);
        Assert.Equal(0, _host.World.Tweens.Count);
    }
}
