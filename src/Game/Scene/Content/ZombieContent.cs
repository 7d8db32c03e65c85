/*
 * Turns the zombies' JSON text into one checked record, which then works out where each zombie of
 * the group stands. Load hands the text to Parse, which goes through the shared values, the kinds
 * and the group in that order and stops with a ContentException at the first broken rule it finds.
 * Placement checks nothing itself: it relies on Parse having filled all six kinds and found at
 * least one side offset. The record's own constructor makes no checks, so build it through Parse.
 */
using System.Numerics;
using System.Text.Json;
using Core.Gameplay;

namespace Scrapline.Scene.Content;

/// <summary>One zombie kind's body and walk.</summary>
public sealed record ZombieKind(ZombieType Type, float Radius, float Height, float WalkSpeed);

/// <summary>
/// The zombies of content/zombies.json: what they share (health, damage to the car, wander), the six kinds, and
/// where the group stands along the track.
/// </summary>
public sealed record ZombieContent(
    int Health,
    int Damage,
    Vector2 WanderX,
    Vector2 WanderZ,
    Vector2 MoveInterval,
    IReadOnlyList<ZombieKind> Kinds,
    int Count,
    float FirstDistance,
    float Spacing,
    IReadOnlyList<float> Sides)
{
    public const string File = "content/zombies.json";

    /// <summary>Where zombie <paramref name="index"/> of the group stands: distance along the track and side offset.</summary>
    public (float Distance, float Side, ZombieKind Kind) Placement(int index) =>
        (FirstDistance + index * Spacing, Sides[index % Sides.Count], Kinds[index % Kinds.Count]);

    public static ZombieContent Load() => Parse(ContentFiles.ReadText(File), File);

    /// <summary>
    /// Works on the text alone; the file name is passed along for the error messages.
    /// </summary>
    public static ZombieContent Parse(string json, string file)
    {
        using var document = ContentFiles.Parse(json, file);
        var root = document.RootElement;
        ContentFiles.ExpectObject(root, file, "", "zombie", "kinds", "group");
        var zombie = CombatValues.Section(root, "zombie", file, "health", "damage", "wanderX", "wanderZ", "moveInterval");
        var health = CombatValues.Whole(zombie, "health", file, "zombie", 1, 1000);
        var damage = CombatValues.Whole(zombie, "damage", file, "zombie", 0, 1000);
        var wanderX = CombatValues.Range(zombie, "wanderX", file, "zombie", -20f, 20f);
        var wanderZ = CombatValues.Range(zombie, "wanderZ", file, "zombie", -20f, 20f);
        var interval = CombatValues.Range(zombie, "moveInterval", file, "zombie", 0f, 60f);
        // A wait range that ends at zero would never wait: the wander would set a new destination every frame.
        if (!(interval.Y > 0f)) throw new ContentException(file, "zombie", "\"moveInterval\" must end above zero.");

        // Slots are indexed by the enum's value, so the kinds end up in ZombieType order whatever
        // the file's order. This needs the enum's values to run from 0 to 5.
        var kinds = new ZombieKind[6];
        var list = ContentFiles.Member(root, "kinds", JsonValueKind.Array, file, "");
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var name = $"kinds[{index}]";
            ContentFiles.ExpectObject(entry, file, name, "type", "radius", "height", "walkSpeed");
            var text = ContentFiles.Member(entry, "type", JsonValueKind.String, file, name).GetString();
            // Enum.TryParse also accepts numbers, so "2" would pass as the kind with that value;
            // the int.TryParse test turns such text away.
            if (!Enum.TryParse<ZombieType>(text, ignoreCase: false, out var type) || !Enum.IsDefined(type) || int.TryParse(text, out _))
                throw new ContentException(file, name, $"\"{text}\" is not a zombie type; use {string.Join(", ", Enum.GetNames<ZombieType>())}.");
            if (kinds[(int)type] != null) throw new ContentException(file, name, $"{type} is listed twice.");
            kinds[(int)type] = new ZombieKind(
                type,
                CombatValues.Number(entry, "radius", file, name, 0.1f, 2f),
                CombatValues.Number(entry, "height", file, name, 0.5f, 5f),
                CombatValues.Number(entry, "walkSpeed", file, name, 0f, 20f));
            index++;
        }
        // A type missing from the file leaves its slot null, which Placement would hand out as a
        // zombie's kind.
        for (var t = 0; t < kinds.Length; t++)
            if (kinds[t] == null) throw new ContentException(file, "kinds", $"has no entry for {(ZombieType)t}; the group needs all six kinds.");

        var group = CombatValues.Section(root, "group", file, "count", "firstDistance", "spacing", "sides");
        var count = CombatValues.Whole(group, "count", file, "group", 1, 2000);
        var first = CombatValues.Number(group, "firstDistance", file, "group", 0f, RunnerLayout.TrackLength);
        var spacing = CombatValues.Number(group, "spacing", file, "group", 0f, RunnerLayout.TrackLength);
        // Same sum as Placement for the last index: 5 zombies from 20 with spacing 10 end at 20 +
        // 4 * 10 = 60. A single zombie stands at the first distance whatever the spacing.
        if (first + (count - 1) * spacing > RunnerLayout.TrackLength)
            throw new ContentException(file, "group", $"the last zombie would stand at {first + (count - 1) * spacing} units, past the track's end at {RunnerLayout.TrackLength}.");
        var sidesElement = ContentFiles.Member(group, "sides", JsonValueKind.Array, file, "group");
        var sides = new List<float>();
        foreach (var side in sidesElement.EnumerateArray())
        {
            // The kind is tested first because GetSingle throws on anything but a number. The
            // count of offsets accepted so far is also this entry's position.
            if (side.ValueKind != JsonValueKind.Number || !(Math.Abs(side.GetSingle()) <= 20f))
                throw new ContentException(file, $"group.sides[{sides.Count}]", $"must be a number of -20 to 20 units, not {ContentFiles.Describe(side)}.");
            sides.Add(side.GetSingle());
        }
        // Placement takes the index modulo this count, so an empty list would divide by zero. With
        // 3 offsets, zombie 7 gets offset 1.
        if (sides.Count == 0) throw new ContentException(file, "group", "\"sides\" must list at least one offset.");
        return new ZombieContent(health, damage, wanderX, wanderZ, interval, kinds, count, first, spacing, sides);
    }
}
