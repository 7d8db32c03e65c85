/*
 * Turns the level JSON into a checked, ordered list of layouts, and stops with a ContentException
 * that names the file and entry at the first value that breaks a rule. Load passes the file's text
 * to Parse, which walks the "levels" array and has ReadLayout build each entry; ReadLayout in turn
 * uses small readers for numbers, colours, the light direction and the prop rows. An entry's path,
 * such as "levels[0]", is passed down through these calls and grows on the way, so that an error
 * points at the exact spot. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Scrapline.Engine.Rendering;
using Scrapline.Scene.Levels;

namespace Scrapline.Scene.Content;

/// <summary>
/// The level layouts of content/levels.json, in the order the levels use them (level n takes entry (n − 1) mod count).
/// Every finish line lies within the track's 150 to 460 units, its camera-finish point before it; the zombies' ground
/// reaches at least as far as the car's band, so that a zombie anywhere on it is one the car can be steered into;
/// colours are "#RRGGBB" texts, the light's direction points down.
/// </summary>
/// <example><code>{ "levels": [ { "name": "Desert", "finish": 220, "cameraFinish": 200, "walkHalfWidth": 8, "ground": "#E8C88E", …,
/// "lightDirection": [0.55, -0.8, -0.35], "props": [ { "kind": "Cactus", "spacing": 9 } ] } ] }</code></example>
public static class LevelContent
{
    /// <summary>The nearest and farthest a finish line may lie along the track.</summary>
    public const float MinFinish = 150f;
    /// <summary>
    /// Also the upper limit for a prop row's spacing. For the finish line itself the shorter of
    /// this and RunnerLayout.TrackLength applies.
    /// </summary>
    public const float MaxFinish = 460f;

    /// <summary>The walkable ground reaches at most this far either side of the track.</summary>
    public const float MaxWalkHalfWidth = 20f;

    /// <summary>Props closer together than this would stand inside each other.</summary>
    public const float MinPropSpacing = 3f;

    /// <summary>
    /// ReadProps uses a position in this array as an index into Enum.GetValues. That works because
    /// both calls order their results by the enum's underlying values, so the two must stay a pair.
    /// </summary>
    private static readonly string[] PropKinds = Enum.GetNames<PropKind>();

    /// <summary>
    /// Keep this in step with ReadLayout, which reads each of these names once.
    /// </summary>
    private static readonly string[] Members =
    {
        "name", "finish", "cameraFinish", "walkHalfWidth", "ground", "road", "roadEdge", "accent",
        "skyTop", "skyHorizon", "light", "lightDirection", "ambient", "props",
    };

    /// <summary>Reads and checks content/levels.json.</summary>
    public static IReadOnlyList<LevelLayout> Load() => Parse(ContentFiles.ReadText(ContentFiles.LevelsFile), ContentFiles.LevelsFile);

    /// <summary>Parses and checks <paramref name="json"/>; <paramref name="file"/> names it in errors.</summary>
    public static IReadOnlyList<LevelLayout> Parse(string json, string file)
    {
        // The document is disposed on return, so nothing in the result may hold on to a
        // JsonElement; the readers below copy out strings, numbers and colours instead.
        using var document = ContentFiles.Parse(json, file);
        var root = document.RootElement;
        ContentFiles.ExpectObject(root, file, "", "levels");
        var entries = ContentFiles.Member(root, "levels", JsonValueKind.Array, file, "");
        var layouts = new List<LevelLayout>();
        var index = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            var layout = ReadLayout(entry, file, $"levels[{index.ToString(CultureInfo.InvariantCulture)}]");
            // Names are compared without regard to case, so "Desert" and "desert" count as the
            // same layout.
            foreach (var earlier in layouts)
                if (string.Equals(earlier.Name, layout.Name, StringComparison.OrdinalIgnoreCase))
                    throw new ContentException(file, $"levels[{index.ToString(CultureInfo.InvariantCulture)}] ({layout.Name})", $"the name \"{layout.Name}\" is taken by an earlier layout.");
            layouts.Add(layout);
            index++;
        }
        // A level picks its entry modulo the count, which has no meaning for an empty list.
        if (layouts.Count == 0) throw new ContentException(file, "levels", "needs at least one layout.");
        return layouts;
    }

    private static LevelLayout ReadLayout(JsonElement entry, string file, string name)
    {
        ContentFiles.ExpectObject(entry, file, name, Members);
        var title = ContentFiles.Member(entry, "name", JsonValueKind.String, file, name).GetString()!;
        if (title.Trim().Length == 0) throw new ContentException(file, name, "\"name\" must not be empty.");
        // From here on errors carry the title as well as the position, as in "levels[0] (Desert)";
        // prop rows extend it to "levels[0] (Desert).props[1]".
        name = $"{name} ({title})";

        var finish = Number(entry, "finish", file, name);
        // Both ends are allowed. The finish is checked first because the camera's limit below
        // depends on it.
        if (finish < MinFinish || finish > MaxFinish || finish > RunnerLayout.TrackLength)
            throw new ContentException(file, name, $"finish must lie {Format(MinFinish)} to {Format(Math.Min(MaxFinish, RunnerLayout.TrackLength))} units along the track, not {Format(finish)}.");
        var cameraFinish = Number(entry, "cameraFinish", file, name);
        // Both ends are excluded: with a finish of 220, a cameraFinish of 200 passes, while 0 and
        // 220 are refused.
        if (cameraFinish <= 0 || cameraFinish >= finish)
            throw new ContentException(file, name, $"cameraFinish must lie after the start and before the finish line ({Format(finish)}), not at {Format(cameraFinish)}.");
        var walk = Number(entry, "walkHalfWidth", file, name);
        if (walk < RunnerLayout.SteerHalfWidth || walk > MaxWalkHalfWidth)
            throw new ContentException(file, name, $"walkHalfWidth must be {Format(RunnerLayout.SteerHalfWidth)} (the car's band) to {Format(MaxWalkHalfWidth)}, not {Format(walk)}.");

        return new LevelLayout
        {
            Name = title,
            Finish = finish,
            CameraFinish = cameraFinish,
            WalkHalfWidth = walk,
            Ground = ReadColour(entry, "ground", file, name),
            Road = ReadColour(entry, "road", file, name),
            RoadEdge = ReadColour(entry, "roadEdge", file, name),
            Accent = ReadColour(entry, "accent", file, name),
            SkyTop = ReadColour(entry, "skyTop", file, name),
            SkyHorizon = ReadColour(entry, "skyHorizon", file, name),
            Light = ReadColour(entry, "light", file, name),
            LightDirection = ReadDirection(entry, "lightDirection", file, name),
            Ambient = ReadColour(entry, "ambient", file, name),
            Props = ReadProps(entry, file, name),
        };
    }

    private static List<PropRow> ReadProps(JsonElement entry, string file, string name)
    {
        var array = ContentFiles.Member(entry, "props", JsonValueKind.Array, file, name);
        var rows = new List<PropRow>();
        var index = 0;
        foreach (var element in array.EnumerateArray())
        {
            var rowName = $"{name}.props[{index.ToString(CultureInfo.InvariantCulture)}]";
            ContentFiles.ExpectObject(element, file, rowName, "kind", "spacing");
            var kindText = ContentFiles.Member(element, "kind", JsonValueKind.String, file, rowName).GetString();
            // The match is exact and case-sensitive, and a number written as text is not accepted
            // as a kind, as Enum.TryParse would allow.
            var kindIndex = Array.IndexOf(PropKinds, kindText);
            if (kindIndex < 0)
                throw new ContentException(file, rowName, $"\"{kindText}\" is not a prop kind; use {string.Join(", ", PropKinds)}.");
            var spacing = Number(element, "spacing", file, rowName);
            if (spacing < MinPropSpacing || spacing > MaxFinish)
                throw new ContentException(file, rowName, $"spacing must be {Format(MinPropSpacing)} to {Format(MaxFinish)} units, not {Format(spacing)}.");
            rows.Add(new PropRow(Enum.GetValues<PropKind>()[kindIndex], spacing));
            index++;
        }
        if (rows.Count == 0) throw new ContentException(file, name, "\"props\" needs at least one row: a road through nothing reads as no place.");
        return rows;
    }

    private static float Number(JsonElement obj, string member, string file, string entry)
    {
        var value = ContentFiles.Member(obj, member, JsonValueKind.Number, file, entry).GetDouble();
        // Refusing non-finite values here lets callers use plain range checks: NaN compares false
        // with everything and would slip through a test such as "below minimum or above maximum".
        if (!double.IsFinite(value) || Math.Abs(value) > 1e6) throw new ContentException(file, entry, $"\"{member}\" is out of range.");
        return (float)value;
    }

    private static Colour ReadColour(JsonElement obj, string member, string file, string entry)
    {
        var text = ContentFiles.Member(obj, member, JsonValueKind.String, file, entry).GetString();
        // The length and "#" tests come before the parser, so any other notation it may understand
        // is still refused; a null text fails the pattern too.
        if (text is not { Length: 7 } || text[0] != '#' || !Colour.TryParse(text, out var colour))
            throw new ContentException(file, entry, $"\"{member}\" must be a colour such as \"#4A4F5C\", not \"{text}\".");
        return colour;
    }

    private static Vector3 ReadDirection(JsonElement obj, string member, string file, string entry)
    {
        var array = ContentFiles.Member(obj, member, JsonValueKind.Array, file, entry);
        Span<float> xyz = stackalloc float[3];
        var count = 0;
        foreach (var part in array.EnumerateArray())
        {
            // The count is tested first so that a fourth element is refused before it could be
            // written past the three-float span. The kind is tested before GetDouble, which throws
            // its own exception on anything but a number.
            if (count == 3 || part.ValueKind != JsonValueKind.Number || !double.IsFinite(part.GetDouble()))
                throw new ContentException(file, entry, $"\"{member}\" must be three numbers [x, y, z].");
            xyz[count++] = (float)part.GetDouble();
        }
        // Catches arrays that end early, such as [0.55, -0.8].
        if (count != 3) throw new ContentException(file, entry, $"\"{member}\" must be three numbers [x, y, z].");
        var direction = new Vector3(xyz[0], xyz[1], xyz[2]);
        // A vector of almost no length has no usable direction and could not be normalised
        // reliably. A y of exactly 0, a level light, is refused as well.
        if (direction.Length() < 1e-3f || direction.Y >= 0)
            throw new ContentException(file, entry, $"\"{member}\" must point down (a negative y), not [{Format(direction.X)}, {Format(direction.Y)}, {Format(direction.Z)}].");
        // The file may give any length: [0.55, -0.8, -0.35] is about 1.032 long and becomes
        // roughly (0.533, -0.775, -0.339).
        return Vector3.Normalize(direction);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in messages on every machine, matching how
    /// numbers are written in the JSON.
    /// </summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
