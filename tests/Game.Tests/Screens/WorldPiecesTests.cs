/*
 * Checks three small visual components with no window: a world health bar, a hopping damage number
 * and a looping image fill. xUnit builds a new instance of the class for each test, so no test
 * sees another's host or world. Each test builds its objects in the host's world, starts the
 * animation, moves time on with Step (one frame) or Run (a span in seconds) and then reads the
 * values reached. The spans are chosen around the durations given to the components, so changing a
 * duration means changing the spans too.
 */
using System.Numerics;
using Core.Gameplay;
using Core.UI;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Scrapline.Engine.UI;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

/// <summary>The world health bar, the damage number and the looping fill, each on its own in a headless world.</summary>
public sealed class WorldPiecesTests : ProcessStateTest
{
    private readonly HeadlessHost _host;

    public WorldPiecesTests() => _host = new HeadlessHost(0.02f);

    public override void Dispose()
    {
        // The host is disposed first, so the base class cleans up only after the host is done.
        _host.Dispose();
        base.Dispose();
    }

    private World World => _host.World;

    /// <summary>
    /// The component sits on the root and the sprites under a wrapper that starts inactive, so
    /// showing and hiding can switch the wrapper while the root stays active.
    /// </summary>
    private HealthBar WorldBar()
    {
        var root = World.CreateObject("Bar");
        var wrapper = World.CreateObject("Wrapper", root.Transform);
        MeshRenderer Sprite(string name) => World.CreateObject(name, wrapper.Transform).AddComponent(new MeshRenderer());
        var back = Sprite("Back");
        var trail = Sprite("Trail");
        var fill = Sprite("Fill");
        wrapper.SetActive(false);
        return root.AddComponent(new HealthBar
        {
            _wrapper = wrapper,
            _fill = fill,
            _delayedFill = trail,
            _sprites = [back, trail, fill],
            _showTime = 0.2f,
            _hideTime = 0.3f,
            _delayedFillDelay = 0.2f,
            _delayedFillFadeTime = 0.4f,
            _wrapperScale = 1.5f,
        });
    }

    [Fact]
    public void The_world_bar_grows_and_fades_in_when_shown()
    {
        var bar = WorldBar();

        bar.Show();
        _host.Step();
        Assert.True(bar.Wrapper.ActiveSelf);
        // After one 0.02 s frame of a 0.2 s show the scale must still be short of 1.5, which a bar
        // that jumped to full size would fail.
        Assert.True(bar.Wrapper.Transform.LocalScale.X < 1.5f);
        _host.Run(0.3f);

        Assert.Equal(new Vector3(1.5f), bar.Wrapper.Transform.LocalScale);
        Assert.All(bar._sprites, s => Assert.Equal(1f, s.Material.Alpha, 4));
    }

    [Fact]
    public void The_world_bar_sets_its_fill_at_once_and_its_trail_after_the_delay()
    {
        var bar = WorldBar();
        bar.Show();
        _host.Run(0.3f);

        bar.SetHealth(0.25f);
        _host.Step();
        Assert.Equal(0.25f, bar._fill.Transform.LocalScale.X, 4);
        Assert.Equal(1f, bar._delayedFill.Transform.LocalScale.X, 4);
        // The trail waits 0.2 s and then shrinks for 0.4 s, 0.6 s in all; the step and this run
        // make 0.72 s.
        _host.Run(0.7f);

        Assert.Equal(0.25f, bar._delayedFill.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_world_bar_empties_fades_and_goes_inactive_when_hidden()
    {
        var bar = WorldBar();
        bar.Show();
        _host.Run(0.3f);

        bar.Hide();
        // At 0.2 s of the 0.3 s hide the wrapper must still be active; the next 0.15 s passes the
        // end.
        _host.Run(0.2f);
        Assert.True(bar.Wrapper.ActiveSelf);
        _host.Run(0.15f);

        Assert.False(bar.Wrapper.ActiveSelf);
        Assert.Equal(0f, bar._fill.Transform.LocalScale.X);
        Assert.All(bar._sprites, s => Assert.Equal(0f, s.Material.Alpha, 4));
    }

    [Fact]
    public void A_damage_number_hops_down_shrinks_fades_and_goes_away_after_two_seconds()
    {
        var obj = World.CreateObject("Damage");
        var label = World.CreateObject("Text", obj.Transform).AddComponent(new WorldLabel { Size = 40f });
        var text = obj.AddComponent(new DamageText { _text = label, _jumpPower = new Vector2(0.5f, 0.6f), _jumpTime = new Vector2(0.4f, 0.5f) });

        text.Play(12);
        _host.Step();
        Assert.Equal("12", label.Text);
        Assert.Equal(0.4f, text.FadeOutTime);
        _host.Run(1.05f);
        Assert.Equal(0f, label.Size, 3);
        Assert.InRange(label.Transform.LocalPosition.Y, -0.3f, -0.2f);
        Assert.InRange(label.Transform.LocalPosition.X, -0.1f, 0.1f);
        // About 1.47 s in, the text is fully transparent but its object still active; the last run
        // ends near 2.07 s, past the two seconds.
        _host.Run(0.4f);
        Assert.Equal(0f, label.Colour.A, 3);
        Assert.True(obj.ActiveSelf);

        _host.Run(0.6f);
        Assert.False(obj.ActiveSelf);
    }

    /// <summary>
    /// At an even pace, 1.98 s gives 0.4 + 0.6 × 0.98 = 0.988 for a restart and 0.4 + 0.6 × 0.02 =
    /// 0.412 for a yoyo; 10.5 s is halfway through a pass, 0.7.
    /// </summary>
    public static TheoryData<LoopType, float, float, float> Loops => new()
    {
        // From 0.4 to full in 1 s, over and over: just before the second second a restart is nearly full again,
        // a back-and-forth loop nearly back at its start.
        { LoopType.Restart, 1.98f, 0.95f, 1f },
        { LoopType.Yoyo, 1.98f, 0.4f, 0.45f },
        { LoopType.Restart, 10.5f, 0.6f, 0.95f },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_looping_fill_runs_to_full_for_ever(LoopType loop, float after, float low, float high)
    {
        var obj = World.CreateObject("Spinner");
        obj.AddComponent(new UiRect());
        var image = obj.AddComponent(new Image { FillAmount = 0.4f });
        obj.AddComponent(new FillImage { _image = image, _fillTime = 1f, _loopType = loop });

        _host.Run(after);

        Assert.InRange(image.FillAmount, low, high);
    }
}
