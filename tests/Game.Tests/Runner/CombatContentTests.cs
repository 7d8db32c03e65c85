/*
 * Checks that the parsers for the car and zombie content reject bad data with a precise message
 * and that the shipped files load with the expected figures. Each bad case takes the shipped JSON
 * as an editable tree, spoils one thing, writes it back to text and parses that. Because the rest
 * of the file stays valid, the error can only come from the spoiled entry. The expected messages
 * contain names and limits from the content code, so a change there needs a matching change in the
 * tables.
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
    /// Each row holds a label for the failure text, the edit that spoils the file and the start of
    /// the expected message. The rows cover a missing member, an unknown one, a wrong type and
    /// values outside their range.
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
    /// The kind "3" has its own row because .NET's enum parsing accepts numbers written as text,
    /// which would let it through as a type. Some rules span several entries: removing kinds[5] is
    /// reported as the missing Meaty6, and a spacing of 20 fails only through the place it gives
    /// the last zombie.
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
        { "a group past the track's end", f => f["group"]!["spacing"] = 20, "content/zombies.json, group: the last zombie would stand at 850 units, past the track's end at 400" },
        { "a side that is text", f => f["group"]!["sides"]!.AsArray()[3] = "left", "content/zombies.json, group.sides[3]: must be a number of -20 to 20 units, not the text \"left\"" },
        { "no sides", f => f["group"]!["sides"] = new JsonArray(), "content/zombies.json, group: \"sides\" must list at least one offset" },
    };

    [Theory]
    [MemberData(nameof(BadCarFiles))]
    public void A_bad_car_file_fails_naming_the_file_and_the_entry(string what, Action<JsonObject> spoil, string message)
    {
        // The file is read and parsed anew for every row, so one row's edit cannot reach the next.
        var file = Shipped(CarContent.File);
        spoil(file);
        var error = Assert.Throws<ContentException>(() => CarContent.Parse(file.ToJsonString(), CarContent.File));
        // Only the start of the message is compared, character by character, so the parser may add
        // further detail after it.
        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Theory]
    [MemberData(nameof(BadZombieFiles))]
    public void A_bad_zombie_file_fails_naming_the_file_and_the_entry(string what, Action<JsonObject> spoil, string message)
    {
        var file = Shipped(ZombieContent.File);
        spoil(file);
        // Passing the file's name along with the text is what lets the error begin with that name,
        // though the text comes from memory here.
        var error = Assert.Throws<ContentException>(() => ZombieContent.Parse(file.ToJsonString(), ZombieContent.File));
        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void The_shipped_files_give_the_health_figures_and_a_group_of_every_kind_along_the_track()
    {
        var car = CarContent.Load();
        // A base of 50 and a bonus of 25 are the figures behind the car's 75 health at shield
        // stage 1.
        Assert.Equal((50, 25), (car.BaseHealth, car.BonusHealth));
        var zombies = ZombieContent.Load();
        Assert.Equal((3, 10), (zombies.Health, zombies.Damage));
        Assert.True(zombies.Count >= 40);
        // Collects the type at every place in the group and counts the different ones. The count
        // must equal the number of enum values, so a type added to ZombieType fails here until the
        // group includes it.
        var kinds = Enumerable.Range(0, zombies.Count).Select(i => zombies.Placement(i).Kind.Type).Distinct().Count();
        Assert.Equal(Enum.GetValues<ZombieType>().Length, kinds);
        // Past 25 units along the track the merge camera does not reach.
        Assert.True(zombies.FirstDistance >= 25f);
    }

    /// <summary>
    /// Returns the entry inside the tree, not a copy, so setting its "type" changes the file about
    /// to be parsed.
    /// </summary>
    private static JsonObject Kind(JsonObject file, int index) => file["kinds"]![index]!.AsObject();

    /// <summary>
    /// Comments are skipped because the JSON parser rejects them by default. They are lost in the
    /// tree, so the text written back from it has none.
    /// </summary>
    private static JsonObject Shipped(string name) =>
        JsonNode.Parse(ContentFiles.ReadText(name), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
}
