/*
 * Checks the item models by themselves, then on a spawned item, and last the palette that gives
 * their colours and sizes. The mesh tests take their rows from AllItems and measure through
 * ShownBounds, which applies the same stage scale and turn the board is meant to show. The spawn
 * and glow tests use a VisualBoard and step its host, because labels, sparkles and glow only work
 * as frames pass. Stages 1 to 5 have tiers of their own; the palette treats stages beyond that as
 * the fifth and adds a glow.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Rendering;
using Scrapline.Scene.Models;
using Xunit;

namespace Scrapline.Game.Tests.Visuals;

public sealed class ItemModelTests : ProcessStateTest
{
    /// <summary>
    /// ItemType.Default is left out because GetMesh throws for it.
    /// </summary>
    private static readonly ItemType[] Types = { ItemType.Gun, ItemType.Shield, ItemType.Wheel, ItemType.MeteorDevice };

    /// <summary>
    /// Four types by five stages give 20 rows.
    /// </summary>
    public static TheoryData<ItemType, int> AllItems()
    {
        var data = new TheoryData<ItemType, int>();
        foreach (var type in Types)
            for (var stage = 1; stage <= 5; stage++) data.Add(type, stage);
        return data;
    }

    /// <summary>
    /// Turning the mesh before taking its bounds matters: a long shape reaches differently along X
    /// and Z once it is rotated. The scale comes first, as System.Numerics applies the left matrix
    /// first.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) ShownBounds(ItemType type, int stage) =>
        MeshProbe.Bounds(ItemModels.GetMesh(type, stage),
            Matrix4x4.CreateScale(ModelPalette.StageScale(stage)) * Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, ItemModels.ShowingTurn(type)));

    [Theory]
    [MemberData(nameof(AllItems))]
    public void Every_item_stands_on_its_plate_inside_its_half_of_the_gap_and_under_its_label(ItemType type, int stage)
    {
        var (min, max) = ShownBounds(type, stage);
        // Half the distance between cell centres: if two neighbours both stay within it, they
        // cannot overlap.
        var reach = Scrapline.Scene.BoardLayout.CellPitch / 2;
        // The small allowance is for rounding in the transform, not for real sinking.
        Assert.True(min.Y >= -1e-4f, $"sinks to {min.Y}");
        Assert.True(MathF.Max(-min.X, max.X) <= reach && MathF.Max(-min.Z, max.Z) <= reach, $"reaches {min}..{max}, past {reach}");
        Assert.InRange(max.Y, 0.3f, Scrapline.Scene.Content.ItemTemplateFactory.LabelHeight - 0.15f);
    }

    [Theory]
    [MemberData(nameof(AllItems))]
    public void Every_item_wears_its_own_tier_colour_and_no_other(ItemType type, int stage)
    {
        var colours = MeshProbe.Colours(ItemModels.GetMesh(type, stage));
        for (var tier = 1; tier <= 5; tier++)
        {
            var hex = MeshProbe.Hex(ModelPalette.Tier(tier));
            if (tier == stage) Assert.Contains(hex, colours);
            else Assert.DoesNotContain(hex, colours);
        }
    }

    [Theory]
    [InlineData(ItemType.Gun, "#E8553D")]
    [InlineData(ItemType.Shield, "#3D8BE8")]
    [InlineData(ItemType.Wheel, "#2E2E33")]
    [InlineData(ItemType.MeteorDevice, "#9B59D0")]
    public void Each_type_is_painted_in_its_hue_at_every_stage_and_the_others_are_not(ItemType type, string hue)
    {
        // Each hue must be present in its own type and absent from the other three at the same
        // stage, so it alone identifies the type.
        for (var stage = 1; stage <= 5; stage++)
        {
            Assert.Contains(hue, MeshProbe.Colours(ItemModels.GetMesh(type, stage)));
            foreach (var other in Types)
                if (other != type) Assert.DoesNotContain(hue, MeshProbe.Colours(ItemModels.GetMesh(other, stage)));
        }
    }

    [Theory]
    [InlineData(ItemType.Gun)]
    [InlineData(ItemType.Shield)]
    [InlineData(ItemType.Wheel)]
    [InlineData(ItemType.MeteorDevice)]
    public void A_higher_stage_stands_bigger_on_the_board(ItemType type)
    {
        var previous = 0f;
        for (var stage = 1; stage <= 5; stage++)
        {
            var (min, max) = ShownBounds(type, stage);
            var size = max - min;
            var volume = size.X * size.Y * size.Z;
            // Compares bounding boxes, each at least 10 % larger than the one before. Stage 1 is
            // compared with 0, so there it only has to have some volume.
            Assert.True(volume > previous * 1.1f, $"{type} {stage}: {volume:0.000} after {previous:0.000}");
            previous = volume;
        }
    }

    [Fact]
    public void A_spawned_item_has_one_mesh_scaled_for_its_stage_a_tier_badge_just_over_it_facing_the_camera_and_its_level_up_sparkles_play()
    {
        var v = VisualBoard.Create();
        var item = v.Spawner.SpawnItemOnCell(ItemType.MeteorDevice, 3, 6);
        v.Board.Host.Step(2);

        // Single throws when there is no such child or more than one, so this also checks that the
        // model was added just once.
        var model = item.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == ItemModels.ModelName).SceneObject;
        var renderers = new List<MeshRenderer>();
        item.SceneObject.GetComponentsInChildren(renderers);
        Assert.Single(renderers);
        Assert.Same(model.GetComponent<MeshRenderer>(), renderers[0]);
        Assert.Equal(new Vector3(ModelPalette.StageScale(3)), model.Transform.LocalScale);

        var label = item.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == Scrapline.Scene.Content.ItemTemplateFactory.StageLabelName);
        Assert.NotNull(label.SceneObject.GetComponent<ItemNumberGUI>());
        Assert.Equal(ModelPalette.Tier(3), item.StageText!.BadgeColour);
        // BoundsMax is in unscaled mesh units, so it is multiplied by the stage's scale: a mesh
        // 0.8 high at stage 3 tops out at 0.8 * 1.04 = 0.832, and the label must be no lower.
        Assert.InRange(label.LocalPosition.Y, renderers[0].Mesh!.BoundsMax.Y * ModelPalette.StageScale(3), 1.2f);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(v.Board.Camera.Transform.Rotation, label.Rotation)) > 0.9999f);

        var sparkles = item.LevelUpParticleSystem!.GetComponent<ParticleEffect>()!;
        Assert.True(sparkles.AliveCount > 0);
        Assert.Contains(ModelPalette.Tier(3), sparkles.StartColors);
    }

    [Fact]
    public void Only_an_item_merged_past_stage_five_glows_and_its_glow_pulses()
    {
        var v = VisualBoard.Create();
        var fifth = v.Put(ItemType.Gun, 5, 8);
        // The stage 5 item already carries a StageGlow, but it must stay at level 0 until the
        // stage goes up; at stage 4 there is no such component.
        var glow = fifth.SceneObject.GetComponentInChildren<StageGlow>()!;
        var fourth = v.Put(ItemType.Gun, 4, 9);
        Assert.Null(fourth.SceneObject.GetComponentInChildren<StageGlow>());

        v.Board.Host.Run(0.5f);
        Assert.Equal(0f, glow.Level);

        // Setting the stage directly stands in for a merge, so the glow has to follow the item's
        // current stage.
        fifth.Stage = 6;
        var levels = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            v.Board.Host.Step();
            levels.Add(glow.Level);
        }
        // A steady glow would also stay in range, so the swing between lowest and highest is what
        // proves the pulse.
        Assert.True(levels.Max() - levels.Min() > StageGlow.Strength * 0.5f, $"glow {levels.Min()}..{levels.Max()}");
        Assert.All(levels, l => Assert.InRange(l, 0f, StageGlow.Strength));
    }

    [Fact]
    public void There_is_no_model_for_the_ordinary_cell_marker_type()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ItemModels.GetMesh(ItemType.Default, 1));
        Assert.Contains("Default", error.Message);
    }

    /// <summary>
    /// Sizes rise by 0.08 a stage from 0.88, so stage 3 gives 0.88 + 2 * 0.08 = 1.04. Stage 0 is
    /// treated as 1 and stage 8 as 5, which covers both ends of the clamp.
    /// </summary>
    public static TheoryData<int, string, float> Tiers => new()
    {
        { 0, "#A7ADB5", 0.88f }, { 1, "#A7ADB5", 0.88f }, { 2, "#5CC96B", 0.96f }, { 3, "#4FA3F0", 1.04f },
        { 4, "#B06AE8", 1.12f }, { 5, "#F2C14E", 1.2f }, { 8, "#F2C14E", 1.2f },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Stages_map_to_the_tier_colours_and_sizes_capped_at_stage_five(int stage, string tier, float scale)
    {
        Assert.Equal(tier, MeshProbe.Hex(ModelPalette.Tier(stage)));
        Assert.Equal(scale, ModelPalette.StageScale(stage), 4);
        // Colour and size stop changing at 5, so the glow is what sets stage 6 and up apart.
        Assert.Equal(stage >= 6, ModelPalette.Glows(stage));
    }
}
