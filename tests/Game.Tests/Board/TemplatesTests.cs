/*
 * Checks how a type and stage lead to an item template, and what the factory builds from a config.
 * Most lookups run against the templates loaded from the content, with a model callback that does
 * nothing, since the model plays no part in them. The later tests build templates directly, to
 * look at the instantiated object and at the refusal of configs that are out of order.
 */
using Core;
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Hosting;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Board;

/// <summary>Template lookups and the item templates built from content/items.json.</summary>
public sealed class TemplatesTests : ProcessStateTest
{
    /// <summary>
    /// Leaves out ItemType.Default, which has no templates and a test of its own.
    /// </summary>
    private static readonly ItemType[] Types = { ItemType.Shield, ItemType.Gun, ItemType.MeteorDevice, ItemType.Wheel };

    private readonly Templates _templates = ItemTemplateFactory.LoadTemplates(static (_, _) => { });

    /// <summary>
    /// The entry is the smaller of stage and 5, minus 1: stage 4 reads entry 3, while 9 and
    /// int.MaxValue both read entry 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(9, 4)]
    [InlineData(int.MaxValue, 4)]
    public void A_stage_finds_its_own_template_up_to_5_and_the_stage_5_template_above(int stage, int entry)
    {
        foreach (var type in Types)
        {
            var list = type switch
            {
                ItemType.Shield => _templates.ShieldItemTemplates,
                ItemType.Gun => _templates.GunItemTemplates,
                ItemType.MeteorDevice => _templates.MeteorItemTemplates,
                _ => _templates.WheelItemTemplates,
            };
            Assert.Same(list[entry], _templates.GetItemTemplate(type, stage));
        }
    }

    /// <summary>
    /// Stages -1 and 0 also give null here, although they throw for Wheel, so the default type has
    /// to be dealt with before the stage is checked.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void The_default_type_has_no_template_at_any_stage(int stage)
    {
        Assert.Null(_templates.GetItemTemplate(ItemType.Default, stage));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void A_stage_below_1_fails_naming_the_stage(int stage)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _templates.GetItemTemplate(ItemType.Wheel, stage));

        Assert.Equal(stage, error.ActualValue);
        Assert.Contains($"Wheel stage {stage}", error.Message);
    }

    [Fact]
    public void A_short_template_list_fails_naming_the_list_rather_than_handing_out_another_stage()
    {
        // Only three gun templates are present, so stage 4, which needs entry 3, has nothing to
        // read. The lookup must throw and not fall back to the last entry, as it does for stages
        // above 5 in a full list.
        var templates = new Templates();
        templates.GunItemTemplates.AddRange(_templates.GunItemTemplates.Take(3));

        var error = Assert.Throws<InvalidOperationException>(() => templates.GetItemTemplate(ItemType.Gun, 4));

        Assert.Contains("GunItemTemplates has 3 templates", error.Message);
    }

    [Fact]
    public void Every_item_type_has_five_templates_in_stage_order_with_a_rising_stat_bonus()
    {
        foreach (var type in Types)
        {
            // Starting at -1 lets the first bonus be 0, as the lowest accepted value is then
            // -0.999.
            var previous = -1f;
            for (var stage = 1; stage <= 5; stage++)
            {
                var template = _templates.GetItemTemplate(type, stage)!;
                Assert.Equal(type, template.ItemConfig.ItemType);
                Assert.Equal(stage, template.ItemConfig.ConfigStage);
                Assert.Equal($"{type} {stage}", template.Name);
                Assert.Same(template.ItemConfig, template.GetData<ItemConfig>());
                // The added 0.001 makes the rise strict: a bonus equal to the one before it fails.
                Assert.InRange(template.ItemConfig.StatBonus, previous + 0.001f, 100f);
                previous = template.ItemConfig.StatBonus;
            }
            // After the loop this holds the stage 5 bonus, so each type has to end at exactly 100.
            Assert.Equal(100f, previous);
        }
    }

    [Fact]
    public void A_built_template_is_a_pickable_item_with_its_config_label_and_switched_off_effect_and_the_callers_model()
    {
        var host = new HeadlessHost();
        var modelCalls = new List<string>();
        // The text is put together while the callback runs, so it records whether the Item
        // component was already on the root at that moment. A model callback may rely on finding
        // it.
        var factory = new ItemTemplateFactory((root, config) => modelCalls.Add($"{root.Name}: {config}, item there: {root.GetComponent<Item>() != null}"));
        var config = new ItemConfig(ItemType.MeteorDevice, 3, 65);

        var root = factory.Create(config).Instantiate(host.World);

        var item = root.GetComponent<Item>()!;
        Assert.Same(config, item.ItemConfig);
        Assert.Equal(3, item.Stage);
        Assert.Equal(Layers.Items, root.Layer);
        Assert.NotNull(root.GetComponent<Scrapline.Engine.Physics.BoxCollider>());
        Assert.Equal(ItemTemplateFactory.StageLabelName, item.StageText!.SceneObject.Name);
        Assert.Same(root.Transform, item.StageText.Transform.Parent);
        Assert.Equal("3", item.StageText.Text);
        Assert.False(item.LevelUpParticleSystem!.ActiveSelf);
        Assert.Same(root.Transform, item.LevelUpParticleSystem.Transform.Parent);
        // One entry in the list also shows that creating and instantiating the template once calls
        // the callback just once.
        Assert.Equal(new[] { "MeteorDevice 3: MeteorDevice 3, item there: True" }, modelCalls);
        // The ray starts 5 above the origin and points straight down, and the mask lets only the
        // item layer count. Hitting the root proves that collider and layer together make the item
        // pickable.
        var ray = new Scrapline.Engine.Physics.Ray(new System.Numerics.Vector3(0, 5, 0), -System.Numerics.Vector3.UnitY);
        Assert.True(host.World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, Layers.ItemMask));
        Assert.Same(root, hit.SceneObject);
    }

    [Fact]
    public void Configs_out_of_stage_order_are_refused()
    {
        var factory = new ItemTemplateFactory(static (_, _) => { });
        // Stage 3 stands in second place, where stage 2 is due. The message must name both the
        // config found and the stage expected.
        var configs = new[] { new ItemConfig(ItemType.Gun, 1, 10), new ItemConfig(ItemType.Gun, 3, 30) };

        var error = Assert.Throws<ArgumentException>(() => factory.Fill(new Templates(), configs));

        Assert.Contains("Gun 3", error.Message);
        Assert.Contains("Gun stage 2 belongs", error.Message);
    }
}
