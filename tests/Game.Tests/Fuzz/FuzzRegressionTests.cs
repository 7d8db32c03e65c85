using Core.PlayerModule;
using Core.Storage;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Startup;
using Scrapline.Scene.Content;
using Xunit;

namespace Scrapline.Game.Tests.Fuzz;

/// <summary>The faults the fuzzer found, each pinned by the input that showed it.</summary>
public sealed class FuzzRegressionTests : ProcessStateTest
{
    public static TheoryData<string, Func<string, string, object>, string, string> LoneSurrogatesInContent => new()
    {
        { "a number member given as such a text", RouletteContent.Parse, """{ "reels": "\uDFAA", "items": [] }""", "content/roulette.json, reels: holds a text that is not valid" },
        { "an item type", (json, file) => ItemContent.Parse(json, file), """{ "items": [ { "type": "\uD800", "stage": 1, "statBonus": 1 } ] }""", "content/items.json, items[0].type: holds a text that is not valid" },
        { "a member name", CarContent.Parse, """{ "\uDC00x": 1 }""", "content/car.json: has a member name that is not valid text" },
        { "a text deep in a level", (json, file) => LevelContent.Parse(json, file), """{ "levels": [ { "props": [ { "kind": "a\uD83Db" } ] } ] }""", "content/levels.json, levels[0].props[0].kind: holds a text" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogatesInContent))]
    public void A_lone_surrogate_escape_in_a_content_file_is_refused_naming_the_file_and_the_entry(string what, Func<string, string, object> parse, string json, string message)
    {
        // Guards against the loaders' error messages reading the bad text and throwing an invalid-operation error
        // instead of the content error the start turns into its one line.
        var file = message[..message.IndexOfAny([',', ':'])];

        var error = Assert.Throws<ContentException>(() => parse(json, file));

        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), $"{what}: {error.Message}");
        Assert.Equal(file, error.File);
    }

    [Theory]
    [InlineData("""{ "reels": 1000000, "items": ["Gun 1", "Shield 1", "Wheel 1"] }""", "1000000")]
    [InlineData("""{ "reels": 4, "items": ["Gun 1", "Shield 1", "Wheel 1"], "reels": 2147483647 }""", "2147483647")]
    [InlineData("""{ "reels": 11, "items": ["Gun 1", "Shield 1", "Wheel 1"] }""", "11")]
    public void A_roulette_with_more_reels_than_fit_its_window_is_refused_before_the_start_builds_them(string json, string reels)
    {
        // Guards against a start that built a million reels and never reached the merge stage.
        var error = Assert.Throws<ContentException>(() => RouletteContent.Parse(json, RouletteContent.File));

        Assert.StartsWith($"content/roulette.json, reels: must be at most {RouletteContent.MaximumReels}, not {reels}", error.Message);
    }

    [Fact]
    public void A_saved_item_whose_type_is_a_lone_surrogate_escape_is_left_off_the_board_and_the_start_goes_on()
    {
        // Guards against the board reader throwing out of the init state on such a record, which stopped the start.
        const string items = """[{"ItemType":"\uD800","Stage":1,"CellIndex":3},{"ItemType":"Gun","Stage":2,"CellIndex":4}]""";
        using var game = HeadlessGame.Start(folder =>
        {
            File.WriteAllText(Path.Combine(folder, Player.FileName), """{"LevelProgression":{"CurrentLevel":3}}""");
            var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName));
            store.SetString(ItemSaveDataJson.ItemsKey, items);
            store.Save();
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");

        var error = Assert.Single(game.Errors).Text;
        Assert.StartsWith($"Preference \"{ItemSaveDataJson.ItemsKey}\" entry 0 is not an item record", error);
        Assert.Equal(new[] { "4: Gun 2" }, game.Board());
    }
}
