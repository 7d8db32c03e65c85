/*
 * Shared readers that fetch a member through ContentFiles, which checks its presence and kind, and
 * then test the value against limits given by the caller. Callers take a Section first and read
 * its values with Number, Whole or Range. A failure throws a ContentException, so a returned value
 * needs no second check.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Scrapline.Scene.Content;

/// <summary>Reading the numbers of the combat files: each one checked against its range, failing with the file and entry.</summary>
internal static class CombatValues
{
    public static float Number(JsonElement obj, string name, string file, string entry, float min, float max)
    {
        var element = ContentFiles.Member(obj, name, JsonValueKind.Number, file, entry);
        var value = element.GetSingle();
        // Negating the in-range test makes a NaN fail as well, which a pair of outside tests would
        // let through. Both limits are themselves allowed.
        if (!(value >= min && value <= max))
            throw new ContentException(file, entry, $"\"{name}\" must be {Format(min)} to {Format(max)}, not {element.GetRawText()}.");
        return value;
    }

    /// <summary>
    /// A fraction such as 2.5, or a number beyond 32 bits, already fails in ContentFiles.Int,
    /// before the limits are compared.
    /// </summary>
    public static int Whole(JsonElement obj, string name, string file, string entry, int min, int max)
    {
        var value = ContentFiles.Int(obj, name, file, entry);
        if (value < min || value > max) throw new ContentException(file, entry, $"\"{name}\" must be {min} to {max}, not {value}.");
        return value;
    }

    /// <summary>A [min, max] pair inside [<paramref name="low"/>, <paramref name="high"/>] with min ≤ max.</summary>
    public static Vector2 Range(JsonElement obj, string name, string file, string entry, float low, float high)
    {
        var element = ContentFiles.Member(obj, name, JsonValueKind.Array, file, entry);
        if (element.GetArrayLength() != 2 || element[0].ValueKind != JsonValueKind.Number || element[1].ValueKind != JsonValueKind.Number)
            throw new ContentException(file, entry, $"\"{name}\" must be two numbers [min, max], not {element.GetRawText()}.");
        var min = element[0].GetSingle();
        var max = element[1].GetSingle();
        // Equal ends pass, so [3, 3] is a fixed value, while [5, 3] fails on min ≤ max.
        if (!(min >= low && max <= high && min <= max))
            throw new ContentException(file, entry, $"\"{name}\" must be [min, max] with min ≤ max inside {Format(low)} to {Format(high)}, not {element.GetRawText()}.");
        return new Vector2(min, max);
    }

    /// <summary>
    /// Rejects members outside the list but does not notice a listed one that is absent; that shows
    /// only when a reader asks for it.
    /// </summary>
    public static JsonElement Section(JsonElement root, string name, string file, params string[] members)
    {
        var section = ContentFiles.Member(root, name, JsonValueKind.Object, file, "");
        ContentFiles.ExpectObject(section, file, name, members);
        return section;
    }

    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
