using System.Globalization;
using System.Numerics;
using Core;
using Core.Gameplay;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Content;

/// <summary>
/// Builds the item templates from their configs. Each template's object carries, on the items' layer, a pick-up
/// collider, the <see cref="Item"/> with its stage label and its level-up effect object, and whatever the model
/// builder adds (the looks of the type and stage).
/// </summary>
/// <remarks>
/// The model builder runs last, on the root object, with the <see cref="Item"/> already there: it finds the label
/// and the effect object through <see cref="Item.StageText"/> and <see cref="Item.LevelUpParticleSystem"/>.
/// It must not add colliders; the one pick-up box is this factory's.
/// </remarks>
public sealed class ItemTemplateFactory
{
    /// <summary>Name of the child object that shows the stage number.</summary>
    public const string StageLabelName = "StageLabel";

    /// <summary>Name of the child effect object that plays on spawn and upgrade.</summary>
    public const string LevelUpEffectName = "LevelUpParticleSystem";

    /// <summary>Height of the stage label above the item's base.</summary>
    public const float LabelHeight = 1.3f;

    /// <summary>Text height of the stage label in pixels, seen from the merge camera's distance on a 960-pixel window.</summary>
    public const float LabelSize = 34f;

    /// <summary>The label's badge until the model builder gives it the stage's colour.</summary>
    public static readonly Colour BadgeColour = Colour.Parse("#2B2B33");

    /// <summary>The pick-up box: a little narrower than a cell so a drag starts on the item the finger is really on.</summary>
    public static readonly Vector3 ColliderSize = new(0.9f, 0.8f, 0.9f);

    private readonly Action<SceneObject, ItemConfig> _buildModel;

    /// <param name="buildModel">Adds the item's looks to its root object; tests pass one that adds nothing.</param>
    public ItemTemplateFactory(Action<SceneObject, ItemConfig> buildModel)
    {
        _buildModel = buildModel ?? throw new ArgumentNullException(nameof(buildModel));
    }

    /// <summary>Templates for every config of content/items.json, in fresh template lists.</summary>
    public static Templates LoadTemplates(Action<SceneObject, ItemConfig> buildModel)
    {
        var templates = new Templates();
        new ItemTemplateFactory(buildModel).Fill(templates, ItemContent.Load());
        return templates;
    }

    /// <summary>The template of one config, named after its type and stage ("Gun 3").</summary>
    public ItemTemplate Create(ItemConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var name = config.ItemType + " " + config.ConfigStage.ToString(CultureInfo.InvariantCulture);
        return new ItemTemplate(name, config, root => Build(root, config));
    }

    /// <summary>
    /// Appends a template per config to the list of its type. The configs come type by type in stage order (as
    /// <see cref="ItemContent.Parse"/> gives them), so entry i of each list is stage i + 1.
    /// </summary>
    public void Fill(Templates templates, IReadOnlyList<ItemConfig> configs)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(configs);
        for (var i = 0; i < configs.Count; i++)
        {
            var config = configs[i];
            var slot = PartSlots.Of(config.ItemType)
                ?? throw new ArgumentException($"Config {i} ({config}) has no template list: only {PartSlots.TypeNames} items exist.", nameof(configs));
            var list = slot.TemplatesOf(templates);
            if (config.ConfigStage != list.Count + 1)
                throw new ArgumentException($"Config {i} ({config}) comes where {config.ItemType} stage {list.Count + 1} belongs; give the configs in stage order.", nameof(configs));
            list.Add(Create(config));
        }
    }

    private void Build(SceneObject root, ItemConfig config)
    {
        var world = root.World;
        root.Layer = Layers.Items;
        root.AddComponent(new BoxCollider { Size = ColliderSize, Center = new Vector3(0, ColliderSize.Y / 2, 0) });

        var label = world.CreateObject(StageLabelName, root.Transform);
        label.Transform.LocalPosition = new Vector3(0, LabelHeight, 0);
        // The item writes its stage into the label; the model builder may restyle the badge (its tier colour, say).
        var stageText = label.AddComponent(new WorldLabel
        {
            Text = config.ConfigStage.ToString(CultureInfo.InvariantCulture),
            Size = LabelSize,
            Colour = Colour.White,
            BadgeColour = BadgeColour,
            BadgeOutlineColour = Colour.White,
        });

        // Built switched off: the effect plays when the item turns it on at spawn or upgrade.
        var effect = world.CreateObject(LevelUpEffectName, root.Transform, active: false);

        root.AddComponent(new Item { ItemConfig = config, StageText = stageText, LevelUpParticleSystem = effect });
        _buildModel(root, config);
    }
}
