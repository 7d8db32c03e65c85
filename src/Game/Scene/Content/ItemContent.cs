using System.Globalization;
using System.Text.Json;
using Core;
using Core.Gameplay;

namespace Scrapline.Scene.Content;

/// <summary>
/// The item configs of content/items.json: one entry per type and stage, every one of the four item types with
/// stages 1 to 5, each stage's stat bonus (0 to 100 percent) above the one before.
/// </summary>
/// <example><code>{ "items": [ { "type": "Gun", "stage": 1, "statBonus": 15 }, … ] }</code></example>
public static class ItemContent
{
    /// <summary>The item types that have templates, in the order the configs come back: by the type's value.</summary>
    public static readonly ItemType[] ItemTypes = TypesByValue();

    /// <summary>Reads and checks content/items.json.</summary>
    public static IReadOnlyList<ItemConfig> Load() => Parse(ContentFiles.ReadText(ContentFiles.ItemsFile), ContentFiles.ItemsFile);

    /// <summary>
    /// Parses and checks <paramref name="json"/>; <paramref name="file"/> names it in errors. The configs come back
    /// grouped by type (Shield, Gun, MeteorDevice, Wheel: by the type's value) and ordered by stage.
    /// </summary>
    public static IReadOnlyList<ItemConfig> Parse(string json, string file)
    {
        using var document = ContentFiles.Parse(json, file);
        var root = document.RootElement;
        ContentFiles.ExpectObject(root, file, "", "items");
        var entries = ContentFiles.Member(root, "items", JsonValueKind.Array, file, "");
        var found = new ItemConfig?[ItemTypes.Length, Templates.TemplatedStages];
        var index = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            var name = $"items[{index}]";
            ContentFiles.ExpectObject(entry, file, name, "type", "stage", "statBonus");
            var type = ParseType(ContentFiles.Member(entry, "type", JsonValueKind.String, file, name), file, name);
            var stage = ContentFiles.Int(entry, "stage", file, name);
            name = $"items[{index}] ({type} stage {stage.ToString(CultureInfo.InvariantCulture)})";
            if (stage < 1 || stage > Templates.TemplatedStages)
                throw new ContentException(file, name, $"stage must be 1 to {Templates.TemplatedStages}; higher stages reuse the stage-{Templates.TemplatedStages} template.");
            var bonusElement = ContentFiles.Member(entry, "statBonus", JsonValueKind.Number, file, name);
            var bonus = bonusElement.GetSingle();
            if (!(bonus >= 0 && bonus <= 100)) throw new ContentException(file, name, $"statBonus must be 0 to 100 percent, not {bonusElement.GetRawText()}.");
            var slot = Array.IndexOf(ItemTypes, type);
            if (found[slot, stage - 1] != null) throw new ContentException(file, name, $"{type} stage {stage} is listed twice.");
            found[slot, stage - 1] = new ItemConfig(type, stage, bonus);
            index++;
        }

        var configs = new List<ItemConfig>(ItemTypes.Length * Templates.TemplatedStages);
        for (var t = 0; t < ItemTypes.Length; t++)
        {
            ItemConfig? previous = null;
            for (var s = 0; s < Templates.TemplatedStages; s++)
            {
                var config = found[t, s] ?? throw new ContentException(file, "", $"has no entry for {ItemTypes[t]} stage {s + 1}; every item type needs stages 1 to {Templates.TemplatedStages}.");
                if (previous != null && config.StatBonus <= previous.StatBonus)
                    throw new ContentException(file, $"{config.ItemType} stage {config.ConfigStage}", $"statBonus {Format(config.StatBonus)} must be above stage {previous.ConfigStage}'s {Format(previous.StatBonus)}: a higher stage is never weaker.");
                configs.Add(config);
                previous = config;
            }
        }
        return configs;
    }

    /// <summary>An item type by its exact member name; <c>Default</c> and unknown names fail naming the entry.</summary>
    internal static ItemType ParseType(JsonElement value, string file, string entry)
    {
        var text = value.GetString();
        return PartSlots.Named(text)?.ItemType ?? throw new ContentException(file, entry, $"\"{text}\" is not an item type; use {PartSlots.TypeNames}.");
    }

    private static ItemType[] TypesByValue()
    {
        var types = new ItemType[PartSlots.Count];
        for (var i = 0; i < types.Length; i++) types[i] = PartSlots.All[i].ItemType;
        Array.Sort(types);
        return types;
    }

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
