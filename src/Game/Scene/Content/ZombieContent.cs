using System.Numerics;
using System.Text.Json;
using Core.Gameplay;

namespace Scrapline.Scene.Content;

/// <summary>One zombie kind's body and walk.</summary>
public sealed record ZombieKind(ZombieType Type, float Radius, float Height, float WalkSpeed);

/// <summary>Where one zombie of the group stands: distance along the track, offset to the right of it, and its kind.</summary>
public readonly record struct ZombieSpot(float Distance, float Side, ZombieKind Kind);

/// <summary>
/// One stretch of the group: from <see cref="From"/> up to <see cref="To"/> units along the track a line of zombies
/// every <see cref="Spacing"/> units, the lines taking their side offsets from <see cref="Lines"/> in turn and the
/// zombies their kinds from <see cref="Kinds"/> in turn.
/// </summary>
public sealed record ZombieStretch(float From, float To, float Spacing, IReadOnlyList<ZombieKind> Kinds, IReadOnlyList<IReadOnlyList<float>> Lines)
{
    /// <summary>The stretch's zombies, nearest first and each line from left to right as listed.</summary>
    public IEnumerable<ZombieSpot> Spots()
    {
        var n = 0;
        var line = 0;
        // Whole lines only: a stretch of 10 units at a spacing of 5 holds the lines at 0 and 5 into it.
        for (var d = From; d < To - 1e-3f; d = From + ++line * Spacing)
            foreach (var side in Lines[line % Lines.Count])
                yield return new ZombieSpot(d, side, Kinds[n++ % Kinds.Count]);
    }
}

/// <summary>
/// The zombies of content/zombies.json: what they share (health, damage to the car, wander), the six kinds, and
/// the one group every level builds, laid out in stretches along the track. The stretches follow each other, so a
/// longer level reaches the later, denser part of the same group.
/// </summary>
public sealed record ZombieContent(
    int Health,
    int Damage,
    Vector2 WanderX,
    Vector2 WanderZ,
    Vector2 MoveInterval,
    IReadOnlyList<ZombieKind> Kinds,
    IReadOnlyList<ZombieSpot> Spots)
{
    public const string File = "content/zombies.json";

    /// <summary>Zombies in the group.</summary>
    public int Count => Spots.Count;

    /// <summary>Where zombie <paramref name="index"/> of the group stands: distance along the track, side offset and kind.</summary>
    public (float Distance, float Side, ZombieKind Kind) Placement(int index) => (Spots[index].Distance, Spots[index].Side, Spots[index].Kind);

    /// <summary>
    /// This content with an even crowd in place of the group: <paramref name="count"/> zombies from
    /// <paramref name="first"/> units on, one every <paramref name="spacing"/> units, at the offsets of
    /// <paramref name="sides"/> in turn and of the six kinds in turn (for the tools and benchmarks that stress the run).
    /// </summary>
    public ZombieContent WithCrowd(int count, float first, float spacing, IReadOnlyList<float> sides)
    {
        ArgumentNullException.ThrowIfNull(sides);
        var spots = new ZombieSpot[count];
        for (var i = 0; i < count; i++) spots[i] = new ZombieSpot(first + i * spacing, sides[i % sides.Count], Kinds[i % Kinds.Count]);
        return this with { Spots = spots };
    }

    public static ZombieContent Load() => Parse(ContentFiles.ReadText(File), File);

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

        var kinds = new ZombieKind[6];
        var list = ContentFiles.Member(root, "kinds", JsonValueKind.Array, file, "");
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var name = $"kinds[{index}]";
            ContentFiles.ExpectObject(entry, file, name, "type", "radius", "height", "walkSpeed");
            var type = KindType(entry, "type", file, name);
            if (kinds[(int)type] != null) throw new ContentException(file, name, $"{type} is listed twice.");
            kinds[(int)type] = new ZombieKind(
                type,
                CombatValues.Number(entry, "radius", file, name, 0.1f, 2f),
                CombatValues.Number(entry, "height", file, name, 0.5f, 5f),
                CombatValues.Number(entry, "walkSpeed", file, name, 0f, 20f));
            index++;
        }
        for (var t = 0; t < kinds.Length; t++)
            if (kinds[t] == null) throw new ContentException(file, "kinds", $"has no entry for {(ZombieType)t}; the group needs all six kinds.");

        var group = CombatValues.Section(root, "group", file, "stretches");
        var stretches = ContentFiles.Member(group, "stretches", JsonValueKind.Array, file, "group");
        var spots = new List<ZombieSpot>();
        var end = 0f;
        index = 0;
        foreach (var entry in stretches.EnumerateArray())
        {
            var name = $"group.stretches[{index}]";
            var stretch = ReadStretch(entry, kinds, file, name);
            if (stretch.From < end)
                throw new ContentException(file, name, $"starts at {Format(stretch.From)} units, inside the stretch before it (which ends at {Format(end)}): nearest first, one after the other.");
            end = stretch.To;
            spots.AddRange(stretch.Spots());
            index++;
        }
        if (spots.Count == 0) throw new ContentException(file, "group", "\"stretches\" must place at least one zombie.");
        if (spots.Count > MaxZombies) throw new ContentException(file, "group", $"places {spots.Count} zombies; at most {MaxZombies}.");
        return new ZombieContent(health, damage, wanderX, wanderZ, interval, kinds, spots);
    }

    /// <summary>More zombies than this in one group are a mistake in the file, not a level.</summary>
    public const int MaxZombies = 2000;

    private static ZombieStretch ReadStretch(JsonElement entry, ZombieKind[] kinds, string file, string name)
    {
        ContentFiles.ExpectObject(entry, file, name, "from", "to", "spacing", "kinds", "lines");
        var from = CombatValues.Number(entry, "from", file, name, 0f, RunnerLayout.TrackLength);
        var to = CombatValues.Number(entry, "to", file, name, 0f, RunnerLayout.TrackLength);
        if (!(to > from)) throw new ContentException(file, name, $"\"to\" ({Format(to)}) must lie past \"from\" ({Format(from)}).");
        var spacing = CombatValues.Number(entry, "spacing", file, name, 0.5f, RunnerLayout.TrackLength);

        var kindList = new List<ZombieKind>();
        foreach (var kind in ContentFiles.Member(entry, "kinds", JsonValueKind.Array, file, name).EnumerateArray())
            kindList.Add(kinds[(int)KindType(kind, null, file, $"{name}.kinds[{kindList.Count}]")]);
        if (kindList.Count == 0) throw new ContentException(file, name, "\"kinds\" must name at least one kind.");

        var lines = new List<IReadOnlyList<float>>();
        foreach (var line in ContentFiles.Member(entry, "lines", JsonValueKind.Array, file, name).EnumerateArray())
        {
            var lineName = $"{name}.lines[{lines.Count}]";
            if (line.ValueKind != JsonValueKind.Array || line.GetArrayLength() == 0)
                throw new ContentException(file, lineName, $"must be a list of side offsets such as [-1.5, 1.5], not {ContentFiles.Describe(line)}.");
            var sides = new List<float>();
            foreach (var side in line.EnumerateArray())
            {
                if (side.ValueKind != JsonValueKind.Number || !(Math.Abs(side.GetSingle()) <= 20f))
                    throw new ContentException(file, $"{lineName}[{sides.Count}]", $"must be a number of -20 to 20 units, not {ContentFiles.Describe(side)}.");
                sides.Add(side.GetSingle());
            }
            lines.Add(sides);
        }
        if (lines.Count == 0) throw new ContentException(file, name, "\"lines\" must list at least one line.");
        return new ZombieStretch(from, to, spacing, kindList, lines);
    }

    /// <summary>A kind named by its type's text, as <paramref name="member"/> of an object or (null) the element itself.</summary>
    private static ZombieType KindType(JsonElement element, string? member, string file, string name)
    {
        var value = member == null ? element : ContentFiles.Member(element, member, JsonValueKind.String, file, name);
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (text == null || !Enum.TryParse<ZombieType>(text, ignoreCase: false, out var type) || !Enum.IsDefined(type) || int.TryParse(text, out _))
            throw new ContentException(file, name, $"{(text == null ? ContentFiles.Describe(value) : $"\"{text}\"")} is not a zombie type; use {string.Join(", ", Enum.GetNames<ZombieType>())}.");
        return type;
    }

    private static string Format(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
