/*
 * Times an item's placement, spawn and upgrade animations frame by frame on a fixture board. Each
 * test builds its own board with a 1/64 s frame, puts or spawns an item, triggers one action and
 * then steps the host, reading the item's transform or label between steps. Expected values come
 * from the constants on Item and from Easing.Evaluate, so the tests pin when a tween runs and
 * where it ends rather than the formula of the curve. Clock settings and starting times have to be
 * taken before the action, because delays count from that call.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Tweening;
using Xunit;

namespace Scrapline.Game.Tests.Board;

/// <summary>The glide, the settle bounce and the spawn growth, timed on a clock of 1/64 s frames (exact in binary).</summary>
public sealed class ItemAnimationTests : ProcessStateTest
{
    private const float Frame = 1f / 64f;

    [Fact]
    public void A_placement_glides_to_the_anchor_in_0_15_s_out_quad_and_turns_at_once_to_the_cells_own_rotation()
    {
        var board = BoardFixture.Create(Frame);
        var item = board.Put(ItemType.Gun, 1, 0);
        var target = board[6];
        target.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6);
        // The anchor gets a different turn from its cell (90 against 30 degrees), so an item that
        // took the anchor's rotation would fail the check below.
        target.getItemTransform().LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var start = item.Transform.Position;
        var end = target.getItemTransform().Position;

        item.MoveToCell(target);

        // Checked before any frame is stepped: the turn belongs to the MoveToCell call itself and
        // is not part of the glide.
        Assert.Equal(target.Transform.Rotation, item.Transform.Rotation);
        // Five frames are 0.078125 s, about 52% of a 0.15 s glide, where out-quad has already
        // covered about 77% of the way. Ten frames are 0.15625 s, just past the end, so the
        // position must then equal the anchor exactly.
        board.Host.Step(5);
        var expected = Vector3.Lerp(start, end, Easing.Evaluate(Ease.OutQuad, 5 * Frame / Item.MoveDuration));
        Assert.True(Vector3.Distance(expected, item.Transform.Position) < 1e-4f, $"at 5 frames: {item.Transform.Position}, expected {expected}");
        board.Host.Step(5);
        Assert.Equal(end, item.Transform.Position);
    }

    /// <summary>(target cell, time scale, size the bounce settles at)</summary>
    public static TheoryData<int, float, float> Settles => new()
    {
        { 6, 1f, Item.OrdinaryCellSize },
        { 26, 1f, Item.SpecialCellSize },
        { 26, 0.5f, Item.SpecialCellSize },
        { 6, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Settles))]
    public void The_settle_bounce_starts_0_15_real_seconds_after_a_placement_squashes_to_0_98_and_settles_at_the_cell_size(int cellIndex, float timeScale, float size)
    {
        var board = BoardFixture.Create(Frame);
        var item = board.Put(ItemType.Gun, 1, 0);
        board.World.Clock.TimeScale = timeScale;
        var scales = new List<(double Time, float Scale)>();
        // Unscaled time keeps the delay in real seconds, so the rows with a slowed or frozen clock
        // share the same limits.
        var origin = board.World.Clock.UnscaledTime;

        item.MoveToCell(board[cellIndex]);
        for (var i = 0; i < 128; i++)
        {
            board.Host.Step();
            scales.Add((board.World.Clock.UnscaledTime - origin, item.Transform.LocalScale.X));
        }

        // Frames 1 to 9 end at or before 0.140625 s and must show no change at all; frame 10, at
        // 0.15625 s, is the first past the delay.
        Assert.All(scales.Where(s => s.Time < Item.SettleDelay), s => Assert.Equal(1f, s.Scale));
        if (timeScale == 0f)
        {
            // Frozen game time: the call comes on time but the tweens it starts do not move.
            Assert.All(scales, s => Assert.Equal(1f, s.Scale));
            return;
        }
        // A tween started by a delayed call first moves on the frame after the call.
        var firstChange = scales.First(s => s.Scale != 1f).Time;
        // The call can come at frame 10 and the first movement at frame 11 (0.171875 s), inside
        // the upper limit of 0.18125 s. The 1e-9 absorbs rounding in the double arithmetic.
        Assert.InRange(firstChange, Item.SettleDelay, Item.SettleDelay + 2 * Frame + 1e-9);
        Assert.Equal(0.98f, scales.Min(s => s.Scale), 5);
        Assert.Equal(new Vector3(size), item.Transform.LocalScale);
    }

    [Fact]
    public void A_second_placement_within_the_glide_stops_the_first_glide_but_both_bounces_run()
    {
        var board = BoardFixture.Create(Frame);
        var item = board.Put(ItemType.Gun, 1, 0);
        var origin = board.World.Clock.UnscaledTime;

        item.MoveToCell(board[26]);
        board.Host.Step(3);
        item.MoveToCell(board[6]);
        // NaN means no change seen yet. It sorts below every number, so a bounce that never starts
        // fails the range check.
        var firstChange = double.NaN;
        var furthestTowardsGunCell = float.MaxValue;
        var gunAnchor = board[26].getItemTransform().Position;
        for (var i = 0; i < 64; i++)
        {
            board.Host.Step();
            furthestTowardsGunCell = Math.Min(furthestTowardsGunCell, Vector3.Distance(gunAnchor, item.Transform.Position));
            if (double.IsNaN(firstChange) && item.Transform.LocalScale.X != 1f) firstChange = board.World.Clock.UnscaledTime - origin;
        }

        // The time counts from the first placement. The second comes 3 frames later, so its own
        // delay ends at 0.196875 s, beyond the limit of 0.18125 s: passing proves that the first
        // bounce was not cancelled.
        Assert.InRange(firstChange, Item.SettleDelay, Item.SettleDelay + 2 * Frame + 1e-9);
        Assert.True(furthestTowardsGunCell > 1f, "the item kept gliding towards the first target");
        Assert.Equal(board[6].getItemTransform().Position, item.Transform.Position);
        Assert.Equal(new Vector3(Item.OrdinaryCellSize), item.Transform.LocalScale);
    }

    [Fact]
    public void Spawning_grows_the_item_from_nothing_to_full_size_in_0_5_s_in_back_and_switches_its_effect_on()
    {
        var board = BoardFixture.Create(Frame);
        var item = board.Put(ItemType.Wheel, 2, 4);
        // Switched off first, so that finding it active afterwards can be credited to the spawn
        // call.
        item.LevelUpParticleSystem!.SetActive(false);

        item.PlaySpawnAnimations();

        Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
        Assert.True(item.LevelUpParticleSystem.ActiveSelf);
        board.Host.Step(16);
        // Sixteen frames are 0.25 s, half of the growth. In-back pulls below its start first, so
        // the scale is negative here and a check for steady growth would be wrong.
        Assert.Equal(Easing.Evaluate(Ease.InBack, 0.5f), item.Transform.LocalScale.X, 5);
        board.Host.Step(16);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
    }

    /// <summary>(cell spawned on, the size the item ends at)</summary>
    public static TheoryData<int, float> SpawnSizes => new()
    {
        { 4, Item.OrdinaryCellSize },
        // Guards against a part spawned on its slot (a restored board) ending smaller than one fitted by hand.
        { 26, Item.SpecialCellSize },
        { 28, Item.SpecialCellSize },
    };

    [Theory]
    [MemberData(nameof(SpawnSizes))]
    public void A_spawned_item_ends_at_the_size_its_cell_settles_items_at_whatever_the_bounce_did_meanwhile(int cellIndex, float size)
    {
        var board = BoardFixture.Create(Frame);
        // Cell 28 is the meteor device's slot, so that row needs the matching type; a gun suits
        // both the ordinary cell 4 and its own slot 26.
        var type = cellIndex == 28 ? ItemType.MeteorDevice : ItemType.Gun;

        var item = board.Spawner.SpawnItemOnCell(type, 2, cellIndex);
        var sizes = new List<float>();
        for (var i = 0; i < 64; i++)
        {
            board.Host.Step();
            sizes.Add(item.Transform.LocalScale.X);
        }

        Assert.Equal(new Vector3(size), item.Transform.LocalScale);
        // And it stays there: no later tween takes it elsewhere.
        Assert.True(sizes[^32..].All(s => s == size), string.Join(", ", sizes[^32..]));
    }

    /// <summary>(stage put on the board, upgrades, label after the put, label after the upgrades)</summary>
    public static TheoryData<int, int, string, string> Labels => new()
    {
        { 3, 0, "3", "3" },
        { 4, 1, "4", "5" },
        { 5, 1, "5", "6" },
        { 5, 3, "5", "8" },
        // Guards against a restored item above stage 5 (a stage-5 object) showing "5" after every restart.
        { 7, 0, "7", "7" },
        { 7, 1, "7", "8" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_stage_label_shows_the_items_stage_when_placed_and_after_every_upgrade(int stage, int upgrades, string before, string after)
    {
        var board = BoardFixture.Create(Frame);
        board.Put(ItemType.Shield, stage, 6);

        // The item is looked up through its cell here and after each upgrade, so the test holds
        // whether an upgrade keeps the object or replaces it.
        Assert.Equal(before, board[6].Item!.StageText!.Text);
        for (var i = 0; i < upgrades; i++)
        {
            board.Spawner.UpgradeItem(board[6].Item!);
            board.Settle();
        }

        Assert.Equal(after, board[6].Item!.StageText!.Text);
    }
}
