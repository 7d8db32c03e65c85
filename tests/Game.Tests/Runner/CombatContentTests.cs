/*
 * Checks how the car and zombie content files are parsed, by spoiling the shipped files and by
 * laying out small stretches. Each bad-file case reads the shipped file into a JSON tree, changes
 * one thing in it, turns it back into text and hands that to the content class's Parse, which must
 * throw a ContentException. Since the cases build on the shipped files, editing those files can
 * change what a case expects. The remaining tests check the shipped zombie group as it loads, and
 * the spots a stretch turns into.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Gameplay;
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Runner;

/// <summary>Bad car and zombie files stop the start with an error naming the file and the entry; the shipped ones load.</summary>
public sealed class CombatContentTests
{
    /// <summary>
    /// Each row holds a name for the failure text, the change that spoils the file, and the start
    /// of the expected message. The message gives the file, then the section, then the member with
    /// its allowed range and the value found.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BadCarFiles => new()
    {
        { "no health section", f => f.Remove("health"), "content/car.json: lacks the member \"health\"" },
        { "a typo in a member", f => f["movement"]!.AsObject().Add("turnspeed", 2), "content/car.json, movement: has an unknown member \"turnspeed\"" },
        { "a zero base health", f => f["health"]!["base"] = 0, "content/car.json, health: \"base\" must be 1 to 10000, not 0" },
        { "a band wider than the road", f => f["movement"]!["turnRange"] = 7, "content/car.json, movement: \"turnRange\" must be 0 to 5, not 7" },
        { "a speed as text", f => f["movement"]!["cruisingSpeed"] = "fast", "content/car.json, movement: \"cruisingSpeed\" must be a number, not the text \"fast\"" },
        { "a scene interval of zero", f => f["weapon"]!["shootInterval"] = 0, "content/car.json, weapon: \"shootInterval\" must be 0.01 to 10, not 0" },
    };

    /// <summary>
    /// Some rows lean on the shipped values: the entry at kinds[5] is Meaty6, the first stretch
    /// starts at 30, and it reaches past 40, so a second one starting at 40 overlaps it. The kind
    /// "3" has a row of its own because .NET's enum parsing accepts numbers written as text, which
    /// the loader must refuse.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BadZombieFiles => new()
    {
        { "an unknown kind", f => Kind(f, 2)["type"] = "Clown7", "content/zombies.json, kinds[2]: \"Clown7\" is not a zombie type" },
        { "a kind by number", f => Kind(f, 2)["type"] = "3", "content/zombies.json, kinds[2]: \"3\" is not a zombie type" },
        { "a kind twice", f => Kind(f, 1)["type"] = "Biohazard1", "content/zombies.json, kinds[1]: Biohazard1 is listed twice" },
        { "a kind missing", f => f["kinds"]!.AsArray().RemoveAt(5), "content/zombies.json, kinds: has no entry for Meaty6" },
        { "a wait range ending at zero", f => f["zombie"]!["moveInterval"] = new JsonArray(0, 0), "content/zombies.json, zombie: \"moveInterval\" must end above zero" },
        { "a range the wrong way round", f => f["zombie"]!["wanderX"] = new JsonArray(2, -2), "content/zombies.json, zombie: \"wanderX\" must be [min, max] with min ≤ max" },
        { "a range of one number", f => f["zombie"]!["wanderZ"] = new JsonArray(2), "content/zombies.json, zombie: \"wanderZ\" must be two numbers" },
        { "zero health", f => f["zombie"]!["health"] = 0, "content/zombies.json, zombie: \"health\" must be 1 to 1000, not 0" },
        { "a stretch past the track's end", f => Stretch(f, 0)["to"] = 900, "content/zombies.json, group.stretches[0]: \"to\" must be 0 to 500, not 900" },
        { "a stretch that ends where it starts", f => Stretch(f, 0)["to"] = Stretch(f, 0)["from"]!.GetValue<double>(), "content/zombies.json, group.stretches[0]: \"to\" (30) must lie past \"from\" (30)" },
        { "stretches out of order", f => Stretch(f, 1)["from"] = 40, "content/zombies.json, group.stretches[1]: starts at 40 units, inside the stretch before it" },
        { "a side that is text", f => Stretch(f, 1)["lines"]![0]!.AsArray()[1] = "left", "content/zombies.json, group.stretches[1].lines[0][1]: must be a number of -20 to 20 units, not the text \"left\"" },
        { "an empty line", f => Stretch(f, 1)["lines"]!.AsArray()[0] = new JsonArray(), "content/zombies.json, group.stretches[1].lines[0]: must be a list of side offsets" },
        { "no lines", f => Stretch(f, 0)["lines"] = new JsonArray(), "content/zombies.json, group.stretches[0]: \"lines\" must list at least one line" },
        { "an unknown kind in a stretch", f => Stretch(f, 2)["kinds"]!.AsArray()[0] = "Clown7", "content/zombies.json, group.stretches[2].kinds[0]: \"Clown7\" is not a zombie type" },
        { "a stretch with no kinds", f => Stretch(f, 2)["kinds"] = new JsonArray(), "content/zombies.json, group.stretches[2]: \"kinds\" must name at least one kind" },
        { "no stretches", f => f["group"]!["stretches"] = new JsonArray(), "content/zombies.json, group: \"stretches\" must place at least one zombie" },
        { "the old even group", f => f["group"] = JsonNode.Parse("""{ "count": 42, "firstDistance": 30, "spacing": 8.5, "sides": [0] }"""), "content/zombies.json, group: has an unknown member \"count\"" },
    };

    [Theory]
    [MemberData(nameof(BadCarFiles))]
    public void A_bad_car_file_fails_naming_the_file_and_the_entry(string what, Action<JsonObject> spoil, string message)
    {
        // Read afresh for each row, because the change is made in the tree itself and would
        // otherwise carry over into the next case.
        var file = Shipped(CarContent.File);
        spoil(file);
        var error = Assert.Throws<ContentException>(() => CarContent.Parse(file.ToJsonString(), CarContent.File));
        // Only the start is compared, so a message may go on with further help, such as a list of
        // valid names, without breaking the row.
        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Theory]
    [MemberData(nameof(BadZombieFiles))]
    public void A_bad_zombie_file_fails_naming_the_file_and_the_entry(string what, Action<JsonObject> spoil, string message)
    {
        var file = Shipped(ZombieContent.File);
        spoil(file);
        // The name passed in is what the error puts in front, so it has to be the real file name
        // for the expected "content/zombies.json" to match.
        var error = Assert.Throws<ContentException>(() => ZombieContent.Parse(file.ToJsonString(), ZombieContent.File));
        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void The_shipped_group_holds_every_kind_beyond_the_merge_cameras_view_with_the_big_ones_furthest_out()
    {
        var zombies = ZombieContent.Load();
        // What every zombie is, whatever the group: three bullet hits, ten off the car's health.
        Assert.Equal((3, 10), (zombies.Health, zombies.Damage));
        // Counts the different kinds among the placed spots and compares that with the size of the
        // enum, so a kind added to ZombieType must also be placed in the group.
        Assert.Equal(Enum.GetValues<ZombieType>().Length, zombies.Spots.Select(s => s.Kind.Type).Distinct().Count());
        // Past 25 units along the track the merge camera does not reach.
        Assert.All(zombies.Spots, s => Assert.True(s.Distance >= 25f, $"a {s.Kind.Type} stands {s.Distance} units out"));
        // Compares the distances with a sorted copy of themselves; equal distances, as in a line
        // of several zombies, pass. The check further down needs this order, since it takes the
        // last spot as the furthest.
        Assert.Equal(zombies.Spots.OrderBy(s => s.Distance).Select(s => s.Distance), zombies.Spots.Select(s => s.Distance));
        // The biggest kind means the late part of a track: none stands in the first 60 % of the group's length.
        var meaty = zombies.Spots.Where(s => s.Kind.Type == ZombieType.Meaty6).Min(s => s.Distance);
        var far = zombies.Spots[^1].Distance;
        // The share is measured from distance 0, not from the first zombie: with the last one at
        // 300, the nearest of this kind would have to stand past 180.
        Assert.True(meaty > far * 0.6f, $"the first {ZombieType.Meaty6} stands at {meaty} of {far} units");
    }

    /// <summary>
    /// The expected numbers come in threes: distance, side, and the kind's enum value. In the first
    /// row the lines fall at 10, 15 and 20, since 25 is the end and takes none; the sides go 0,
    /// 1.5, 0 and the kinds 1, 5, 1. In the second each line holds two zombies, so 40, 44 and 48
    /// each appear twice.
    /// </summary>
    public static TheoryData<string, string, float[]> Stretches => new()
    {
        // Lines at 0, 5 and 10 into the stretch, not at its end; sides in turn, kinds in turn over the zombies.
        { "single file", """{ "from": 10, "to": 25, "spacing": 5, "kinds": ["Infected2", "Meaty6"], "lines": [[0], [1.5]] }""", [10, 0, 1, 15, 1.5f, 5, 20, 0, 1] },
        { "pairs", """{ "from": 40, "to": 50, "spacing": 4, "kinds": ["Mechanic3"], "lines": [[-1, 1]] }""", [40, -1, 2, 40, 1, 2, 44, -1, 2, 44, 1, 2, 48, -1, 2, 48, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_stretch_lays_out_its_lines_in_turn_and_its_kinds_in_turn(string what, string stretch, float[] expected)
    {
        var file = Shipped(ZombieContent.File);
        // Replaces the whole list, so the spots come from this one stretch, while the kinds it
        // names are still defined by the shipped file.
        file["group"]!["stretches"] = new JsonArray(JsonNode.Parse(stretch));
        var spots = ZombieContent.Parse(file.ToJsonString(), ZombieContent.File).Spots;
        // Flattened into one row of floats so that order, position and kind are compared at once.
        // Exact equality works because the values used, such as 1.5, have exact float forms.
        var flat = spots.SelectMany(s => new[] { s.Distance, s.Side, (float)s.Kind.Type }).ToArray();
        Assert.True(expected.SequenceEqual(flat), $"{what}: {string.Join(", ", flat)}");
    }

    /// <summary>
    /// Gives the node inside the tree, not a copy, so writing to it changes the file that is about
    /// to be parsed.
    /// </summary>
    private static JsonObject Kind(JsonObject file, int index) => file["kinds"]![index]!.AsObject();

    private static JsonObject Stretch(JsonObject file, int index) => file["group"]!["stretches"]![index]!.AsObject();

    /// <summary>
    /// Comments are skipped because JsonNode.Parse rejects them by default. They are gone from the
    /// text written back, which does not affect the values under test.
    /// </summary>
    private static JsonObject Shipped(string name) =>
        JsonNode.Parse(ContentFiles.ReadText(name), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
}
