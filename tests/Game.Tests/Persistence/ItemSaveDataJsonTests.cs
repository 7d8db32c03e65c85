/*
 * Checks the JSON text that a board of items is saved as: its exact form, the round trip of
 * arbitrary boards, the reading of damaged text, and its way through the preference store. The
 * first tests call Write and Read directly, while the last goes through StorageManager to the file
 * and back. The fixture supplies the captured log, where damage has to show up, and the folder
 * behind the preference store.
 */
using Core.PlayerModule;
using Core.Storage;
using CsCheck;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Persistence;

public sealed class ItemSaveDataJsonTests : ProcessStateTest
{
    private readonly PersistenceFixture _fx;

    public ItemSaveDataJsonTests()
    {
        _fx = new PersistenceFixture();
    }

    /// <summary>
    /// The fixture goes first, while its process-wide settings still stand; the base then puts them
    /// back.
    /// </summary>
    public override void Dispose()
    {
        _fx.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_board_is_written_as_a_compact_array_of_records_in_board_order()
    {
        var json = ItemSaveDataJson.Write([new ItemSaveData("Gun", 2, 7), new ItemSaveData("MeteorDevice", 5, 0)]);

        Assert.Equal("""[{"ItemType":"Gun","Stage":2,"CellIndex":7},{"ItemType":"MeteorDevice","Stage":5,"CellIndex":0}]""", json);
    }

    [Fact]
    public void An_empty_board_is_the_empty_array_and_reading_it_gives_no_items()
    {
        Assert.Equal("[]", ItemSaveDataJson.Write([]));
        Assert.Empty(ItemSaveDataJson.Read("[]"));
        Assert.Empty(_fx.Lines);
    }

    [Fact]
    public void Any_board_reads_back_as_written()
    {
        // The last name holds a non-ASCII letter and quotes, so escaping has to survive the round
        // trip too.
        var types = Gen.OneOf("Default", "Shield", "Gun", "MeteorDevice", "Wheel", "Nam\u00e9 \"odd\"");
        var record = Gen.Select(types, Gen.Int, Gen.Int, (t, s, c) => new ItemSaveData(t, s, c));

        // Stage and cell are arbitrary ints, negative ones included: Read must not judge values,
        // only shape.
        record.List[0, 40].Sample(items => Assert.Equal(items, ItemSaveDataJson.Read(ItemSaveDataJson.Write(items))));
    }

    /// <summary>
    /// The number is how many records stay readable: 0 when the text fails as a whole, 1 when only
    /// the first record is bad and the Wheel after it survives.
    /// </summary>
    public static TheoryData<string, string, int> DamagedEntries => new()
    {
        { "not JSON", "[{\"ItemType\":\"Gun\"", 0 },
        { "not an array", "{\"ItemType\":\"Gun\",\"Stage\":1,\"CellIndex\":0}", 0 },
        { "a record without a stage", "[{\"ItemType\":\"Gun\",\"CellIndex\":3},{\"ItemType\":\"Wheel\",\"Stage\":1,\"CellIndex\":4}]", 1 },
        { "a stage as text", "[{\"ItemType\":\"Gun\",\"Stage\":\"2\",\"CellIndex\":3},{\"ItemType\":\"Wheel\",\"Stage\":1,\"CellIndex\":4}]", 1 },
        { "a type as a number", "[{\"ItemType\":2,\"Stage\":2,\"CellIndex\":3},{\"ItemType\":\"Wheel\",\"Stage\":1,\"CellIndex\":4}]", 1 },
        { "a record that is not an object", "[7,{\"ItemType\":\"Wheel\",\"Stage\":1,\"CellIndex\":4}]", 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_board_entry_keeps_its_readable_records_and_logs_the_rest(string damage, string json, int readable)
    {
        var items = ItemSaveDataJson.Read(json);

        Assert.True(readable == items.Count, damage);
        // This passes on an empty list, so the count above is what proves that the Wheel was kept.
        Assert.All(items, i => Assert.Equal(new ItemSaveData("Wheel", 1, 4), i));
        Assert.Single(_fx.Errors);
    }

    [Fact]
    public void The_board_survives_the_preference_store_being_written_and_read_in_a_new_launch()
    {
        ItemSaveData[] board = [new("Shield", 3, 1), new("Gun", 1, 12)];
        new StorageManager(SavingPlace.KeyValueStore).Save(ItemSaveDataJson.ItemsKey, ItemSaveDataJson.Write(board));
        EngineFacade.Preferences.Save();

        // Dropping the store makes the next use open a new one, so the board comes from the file
        // and not from memory.
        EngineFacade.Preferences = null;
        var storage = new StorageManager(SavingPlace.KeyValueStore);

        Assert.True(storage.Exists(ItemSaveDataJson.ItemsKey));
        Assert.Equal(board, ItemSaveDataJson.Read(storage.Load(ItemSaveDataJson.ItemsKey, null)));
    }
}
