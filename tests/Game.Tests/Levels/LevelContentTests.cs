/*
 * Feeds the level parser damaged copies of the shipped file and checks that the error names the
 * file and the faulty entry, then compares the shipped layouts with each other and with the car's
 * reach. Each damage case reads a fresh copy from disk, edits its JSON tree through the helpers at
 * the end and hands it back as text, so no case sees another's edit. The expected messages quote
 * layout names by position, so reordering or renaming the shipped layouts means changing those
 * rows too.
 */
using System.Text.Json.Nodes;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Levels;

/// <summary>A damaged level file stops the start naming the file and the entry; the shipped layouts are distinct places.</summary>
public sealed class LevelContentTests
{
    /// <summary>
    /// Serves both as the path under the content root and as the name the parser must put into its
    /// errors. The rows below spell it out again, so a changed path must be changed there as well.
    /// </summary>
    private const string LevelsFile = "content/levels.json";

    /// <summary>
    /// Each row holds a description for the failure output, an edit and the part of the message
    /// that must appear. The rows rely on indexes 0 to 3 being Desert, Scrapyard, Forest and Dusk
    /// city. Messages carry the name in brackets, but a misspelt member, a blank name or an entry
    /// that is no object is reported by index alone. The row with the camera point past the finish
    /// sets both values, so its message can quote 200 and 340 whatever the file holds. The name
    /// taken twice differs in case, so "desert" must clash with "Desert".
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BadLevelFiles => new()
    {
        { "an unknown top-level member", f => f["level"] = new JsonArray(), "content/levels.json: has an unknown member \"level\"" },
        { "no layout at all", f => Levels(f).Clear(), "content/levels.json, levels: needs at least one layout" },
        { "a member name typed wrong", f => Entry(f, 1).Add("finsh", 200), "content/levels.json, levels[1]: has an unknown member \"finsh\"" },
        { "a missing finish", f => Entry(f, 2).Remove("finish"), "content/levels.json, levels[2] (Forest): lacks the member \"finish\"" },
        { "a finish written as text", f => Entry(f, 0)["finish"] = "200", "levels[0] (Desert): \"finish\" must be a number, not the text \"200\"" },
        { "a finish too near", f => Entry(f, 0)["finish"] = 120, "content/levels.json, levels[0] (Desert): finish must lie 150 to 460 units along the track, not 120" },
        { "a finish too far", f => Entry(f, 3)["finish"] = 470, "levels[3] (Dusk city): finish must lie 150 to 460 units along the track, not 470" },
        { "a camera point at the finish", f => Entry(f, 1)["cameraFinish"] = Entry(f, 1)["finish"]!.GetValue<double>(), "levels[1] (Scrapyard): cameraFinish must lie after the start and before the finish line" },
        { "a camera point past the finish", f => { Entry(f, 0)["finish"] = 200; Entry(f, 0)["cameraFinish"] = 340; }, "levels[0] (Desert): cameraFinish must lie after the start and before the finish line (200), not at 340" },
        { "a camera point at the start", f => Entry(f, 2)["cameraFinish"] = 0, "levels[2] (Forest): cameraFinish must lie after the start" },
        { "walkable ground narrower than the car's band", f => Entry(f, 0)["walkHalfWidth"] = 3, "levels[0] (Desert): walkHalfWidth must be 3.5 (the car's band) to 20, not 3" },
        { "a colour without its hash", f => Entry(f, 2)["ground"] = "72BE66", "levels[2] (Forest): \"ground\" must be a colour such as \"#4A4F5C\", not \"72BE66\"" },
        { "a colour by name", f => Entry(f, 1)["road"] = "grey", "levels[1] (Scrapyard): \"road\" must be a colour" },
        { "a see-through sky", f => Entry(f, 3)["skyTop"] = "#29295A80", "levels[3] (Dusk city): \"skyTop\" must be a colour" },
        { "a colour as a number", f => Entry(f, 0)["accent"] = 255, "levels[0] (Desert): \"accent\" must be a text, not the number 255" },
        { "a light from below", f => Entry(f, 0)["lightDirection"] = new JsonArray(0.2, 0.9, 0.1), "levels[0] (Desert): \"lightDirection\" must point down (a negative y)" },
        { "a light of two numbers", f => Entry(f, 1)["lightDirection"] = new JsonArray(0.2, -0.9), "levels[1] (Scrapyard): \"lightDirection\" must be three numbers [x, y, z]" },
        { "a light of four numbers", f => Entry(f, 1)["lightDirection"] = new JsonArray(0.2, -0.9, 0, 1), "levels[1] (Scrapyard): \"lightDirection\" must be three numbers [x, y, z]" },
        { "an unknown prop", f => Prop(f, 2, 0)["kind"] = "Palm", "levels[2] (Forest).props[0]: \"Palm\" is not a prop kind; use Cactus, Rock" },
        { "a prop in the wrong case", f => Prop(f, 0, 1)["kind"] = "rock", "levels[0] (Desert).props[1]: \"rock\" is not a prop kind" },
        { "a prop by number", f => Prop(f, 0, 1)["kind"] = "1", "levels[0] (Desert).props[1]: \"1\" is not a prop kind" },
        { "props too close", f => Prop(f, 3, 2)["spacing"] = 1, "levels[3] (Dusk city).props[2]: spacing must be 3 to 460 units, not 1" },
        { "no props", f => Entry(f, 1)["props"] = new JsonArray(), "levels[1] (Scrapyard): \"props\" needs at least one row" },
        { "an empty name", f => Entry(f, 2)["name"] = " ", "levels[2]: \"name\" must not be empty" },
        { "a name taken twice", f => Entry(f, 3)["name"] = "desert", "levels[3] (desert): the name \"desert\" is taken by an earlier layout" },
        { "a layout that is not an object", f => Levels(f)[1] = 7, "content/levels.json, levels[1]: must be an object, not the number 7" },
    };

    [Theory]
    [MemberData(nameof(BadLevelFiles))]
    public void A_bad_level_file_fails_naming_the_file_and_the_entry(string what, Action<JsonObject> spoil, string message)
    {
        // Must be read anew for each row, because the edit changes the tree in place.
        var file = Shipped();
        spoil(file);

        // The tree goes back to text first, so the edit passes through the parser's own JSON
        // reading. Throws accepts exactly ContentException, so another exception, even a derived
        // one, fails the row.
        var error = Assert.Throws<ContentException>(() => LevelContent.Parse(file.ToJsonString(), LevelsFile));

        // Looking for a part lets a row leave out the path in front or the tail behind. The
        // ordinal comparison still holds case and punctuation exact.
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error.Message}");
        Assert.Equal(LevelsFile, error.File);
    }

    /// <summary>
    /// Text that is not JSON and a root that is an array cannot be made by editing the shipped
    /// object, so these cases pass their text directly.
    /// </summary>
    [Theory]
    [InlineData("{", "content/levels.json: is not valid JSON")]
    [InlineData("[]", "content/levels.json: must be an object, not an array")]
    [InlineData("{ \"levels\": {} }", "content/levels.json: \"levels\" must be an array, not an object")]
    public void A_level_file_of_the_wrong_shape_fails_naming_the_file(string json, string message)
    {
        var error = Assert.Throws<ContentException>(() => LevelContent.Parse(json, LevelsFile));

        // The message must begin with the file's name, which is stricter than the check above,
        // while details from the parser may still follow.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_layouts_are_places_that_differ_in_colours_props_light_and_length()
    {
        var layouts = LevelContent.Load();

        // The damage rows above index up to levels[3], so they too need four layouts.
        Assert.True(layouts.Count >= 4, $"only {layouts.Count} layouts");
        // The counts agree only when no two layouts share a value: four layouts with one ground
        // colour used twice give 3 instead of 4.
        Assert.Equal(layouts.Count, layouts.Select(l => l.Ground).Distinct().Count());
        Assert.Equal(layouts.Count, layouts.Select(l => l.SkyTop).Distinct().Count());
        Assert.Equal(layouts.Count, layouts.Select(l => l.Light).Distinct().Count());
        Assert.Equal(layouts.Count, layouts.Select(l => l.Finish).Distinct().Count());
        // Sorting the kinds before joining them makes the order of the rows irrelevant, so Rock,
        // Cactus equals Cactus, Rock. A kind used in two rows stays in the text twice and does
        // make a difference.
        Assert.Equal(layouts.Count, layouts.Select(l => string.Join(",", l.Props.Select(p => p.Kind).Order())).Distinct().Count());
        Assert.All(layouts, l => Assert.InRange(l.Finish, LevelContent.MinFinish, Math.Min(LevelContent.MaxFinish, RunnerLayout.TrackLength)));
    }

    /// <summary>
    /// A zombie wanders where it likes on its layout's ground; the ground ends where the car, steered to the band's
    /// edge, still touches the slimmest kind standing at it. No zombie can wander out of the car's way for good.
    /// </summary>
    [Fact]
    public void Every_layouts_ground_ends_within_the_cars_reach()
    {
        // Adds the car's sideways range, half its width and the smallest zombie radius; the
        // smallest is taken because a wider kind is touched sooner. With 5, 1 and 0.5 the reach is
        // 6.5, so ground 6.4 wide on each side passes and 6.5 fails, as the comparison is strict.
        var reach = CarContent.Load().TurnRange + BoardLayout.CarHalfExtents.X + ZombieContent.Load().Kinds.Min(k => k.Radius);
        Assert.All(LevelContent.Load(), l => Assert.True(l.WalkHalfWidth < reach, $"{l.Name}: zombies walk {l.WalkHalfWidth} units out, the car reaches {reach}"));
    }

    /// <summary>
    /// Skips comments because the JSON parser throws on them by default. AsObject throws if the
    /// root is anything but an object.
    /// </summary>
    private static JsonObject Shipped() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFiles.Root, LevelsFile)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();

    /// <summary>
    /// Returns the live array inside the file's tree, not a copy, which is why edits made through
    /// these helpers show up in the text given to the parser.
    /// </summary>
    private static JsonArray Levels(JsonObject file) => file["levels"]!.AsArray();

    /// <summary>
    /// The index counts from 0, as in the messages, unlike level numbers, which count from 1.
    /// </summary>
    private static JsonObject Entry(JsonObject file, int index) => Levels(file)[index]!.AsObject();

    /// <summary>
    /// Here level is also an index from 0, and row is the position in that layout's props, matching
    /// props[row] in the messages.
    /// </summary>
    private static JsonObject Prop(JsonObject file, int level, int row) => Entry(file, level)["props"]!.AsArray()[row]!.AsObject();
}
