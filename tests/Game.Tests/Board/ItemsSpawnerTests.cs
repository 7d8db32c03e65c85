/*
 * Pins down how ItemsSpawner creates, places and upgrades items, and what it refuses. Tests build
 * a board through BoardFixture, act through its Spawner, let it settle, and compare the Contents
 * text, the item's own state and the notices in a BoardJournal. The journal records from its
 * creation on, so it is opened after the setup items are placed and just before the action under
 * test. Ordinary cells are 0 to 24 and special cells start at 25, which decides whether notices
 * are expected.
 */
using Core;
using Core.Events;
using Core.Gameplay;
using Core.Storage;
using Xunit;

namespace Scrapline.Game.Tests.Board;

public sealed class ItemsSpawnerTests : ProcessStateTest
{
    [Fact]
    public void Rewards_fill_the_lowest_free_ordinary_cells_and_drop_what_does_not_fit()
    {
        var board = BoardFixture.Create();
        // Leaves just cells 7 and 19 free for three rewards: the Gun takes 7, the Shield 19, and
        // the MeteorDevice finds no room.
        for (var i = 0; i < 25; i++)
            if (i != 7 && i != 19) board.Spawner.SpawnItemOnCell(ItemType.Wheel, 4, i);
        board.Settle();
        var reward = new List<ItemTemplate> { Template(board, ItemType.Gun, 1), Template(board, ItemType.Shield, 2), Template(board, ItemType.MeteorDevice, 3) };
        using var journal = new BoardJournal();

        board.Spawner.SpawnItems(reward);
        board.Settle();

        // Contents has one line per taken cell in cell order, so line number and cell number agree
        // here only because cells 0 to 24 are all full.
        Assert.Equal("7: Gun 1", board.Contents()[7]);
        Assert.Equal("19: Shield 2", board.Contents()[19]);
        // The 23 items of the setup plus two rewards; a third reward squeezed in anywhere would
        // make 26.
        Assert.Equal(25, board.Contents().Count);
        Assert.All(board.Board.Cells.Skip(25), c => Assert.True(c.IsFree));
        Assert.Empty(journal.Entries);
    }

    [Fact]
    public void Rewards_on_an_empty_board_go_to_the_first_cells_in_list_order_with_their_template_stage()
    {
        var board = BoardFixture.Create();

        board.Spawner.SpawnItems(new List<ItemTemplate> { Template(board, ItemType.Shield, 3), Template(board, ItemType.Gun, 1), Template(board, ItemType.Shield, 3) });
        board.Settle();

        // The repeated Shield 3 lands on its own cell, so equal rewards are neither merged nor
        // skipped.
        Assert.Equal(new[] { "0: Shield 3", "1: Gun 1", "2: Shield 3" }, board.Contents());
    }

    [Fact]
    public void No_reward_list_puts_nothing_on_the_board()
    {
        var board = BoardFixture.Create();

        // A null list is accepted as no reward, so callers need no check of their own.
        board.Spawner.SpawnItems(null);
        board.Settle();

        Assert.Empty(board.Contents());
    }

    [Fact]
    public void A_restored_stage_7_item_is_a_stage_5_object_that_counts_and_saves_as_7()
    {
        var board = BoardFixture.Create();

        var item = board.Put(ItemType.Gun, 7, 12);

        Assert.Equal(7, item.Stage);
        // Configurations stop at stage 5 while the item's own Stage goes on counting. Saving must
        // use Stage, or a 7 would come back as a 5.
        Assert.Equal(5, item.ItemConfig.ConfigStage);
        // Templates are stored from stage 1 at index 0, so index 4 is stage 5.
        Assert.Same(board.Templates.GunItemTemplates[4].ItemConfig, item.ItemConfig);
        Assert.Equal(new[] { new ItemSaveData("Gun", 7, 12) }, board.Board.GetSaveData());
    }

    [Fact]
    public void An_item_spawned_on_a_special_cell_fits_the_car_before_the_cell_is_marked_taken()
    {
        var board = BoardFixture.Create();
        var cellFreeAtNotice = new List<bool>();
        using var journal = new BoardJournal();
        // Reads the flag while the notice is being delivered, since checking after Put could not
        // reveal the order. The expected true means listeners run before the cell counts as taken.
        EventAggregator.Subscribe<ItemPlacedOnSpecialCell>((_, e) => cellFreeAtNotice.Add(e.Cell.IsFree));

        var item = board.Put(ItemType.Shield, 2, 27);

        Assert.Equal(new[] { "placed Shield 2 on 27", "fitted Shield 2 on 27" }, journal.Entries);
        Assert.Equal(new[] { item }, journal.PlacedItems);
        Assert.Equal(new[] { true }, cellFreeAtNotice);
        Assert.Equal(new[] { "27: Shield 2" }, board.Contents());
    }

    /// <summary>(stage before, cell, stage after, the same object stays, notices)</summary>
    public static TheoryData<int, int, int, bool, string[]> Upgrades => new()
    {
        { 1, 3, 2, false, new string[0] },
        { 4, 3, 5, false, new string[0] },
        { 4, 26, 5, false, new[] { "placed Gun 5 on 26", "fitted Gun 5 on 26" } },
        { 5, 3, 6, true, new string[0] },
        { 5, 26, 6, true, new string[0] },
        { 6, 3, 7, true, new string[0] },
        { 11, 26, 12, true, new string[0] },
    };

    /// <summary>
    /// Below stage 5 each stage has its own object, so 4 to 5 destroys the old item and places a
    /// new one, which on special cell 26 posts both notices. From 5 on the same object stays and
    /// only its number rises, so 5 to 6 on cell 26 posts nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Upgrades))]
    public void An_upgrade_replaces_the_object_below_stage_5_and_counts_on_above(int before, int cellIndex, int after, bool sameObject, string[] notices)
    {
        var board = BoardFixture.Create();
        var item = board.Put(ItemType.Gun, before, cellIndex);
        using var journal = new BoardJournal();

        board.Spawner.UpgradeItem(item);
        board.Settle();

        // Fetched from the cell again because the reference held from before may now be a
        // destroyed object.
        var now = board[cellIndex].Item!;
        Assert.Equal(after, now.Stage);
        // For 11 to 12 this gives 5: the configuration stays at the last one however high the
        // stage climbs.
        Assert.Equal(Math.Min(after, 5), now.ItemConfig.ConfigStage);
        Assert.Equal(sameObject, ReferenceEquals(item, now));
        Assert.Equal(!sameObject, item.IsDestroyed);
        Assert.Equal(notices, journal.Entries);
        if (notices.Length > 0) Assert.All(journal.PlacedItems, placed => Assert.Same(now, placed));
        Assert.Equal(new[] { $"{cellIndex}: Gun {after}" }, board.Contents());
        Assert.True(now.LevelUpParticleSystem!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_stage_below_1_fails_naming_the_stage(int stage)
    {
        var board = BoardFixture.Create();

        var onCell = Assert.Throws<ArgumentOutOfRangeException>(() => board.Spawner.SpawnItemOnCell(ItemType.Gun, stage, 0));
        // InstatiateItem is tried directly as well as through SpawnItemOnCell, so both entry
        // points must reject the stage with a message that names type and stage.
        var direct = Assert.Throws<ArgumentOutOfRangeException>(() => board.Spawner.InstatiateItem(ItemType.Shield, stage, board[0]));

        Assert.Equal(stage, onCell.ActualValue);
        Assert.Contains($"Gun stage {stage}", onCell.Message);
        Assert.Contains($"Shield stage {stage}", direct.Message);
        // The refusal must leave nothing behind: no item on the cell and no child under the
        // holder.
        Assert.True(board[0].IsFree);
        Assert.Equal(0, board.ItemsHolder.Transform.ChildCount);
    }

    [Fact]
    public void An_item_of_the_default_type_cannot_be_created()
    {
        var board = BoardFixture.Create();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => board.Spawner.SpawnItemOnCell(ItemType.Default, 1, 0));

        Assert.Contains("No item template exists for Default", error.Message);
    }

    [Fact]
    public void A_created_item_stands_at_the_cell_anchor_under_the_items_holder_without_rotation()
    {
        var board = BoardFixture.Create();
        // The cell is turned by half a radian so that an item copying the cell's rotation would
        // fail the identity check.
        board[8].Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.5f);

        var item = board.Spawner.InstatiateItem(ItemType.Wheel, 2, board[8]);

        Assert.Same(board.ItemsHolder.Transform, item.Transform.Parent);
        Assert.Equal(board[8].getItemTransform().Position, item.Transform.Position);
        Assert.Equal(System.Numerics.Quaternion.Identity, item.Transform.Rotation);
        Assert.Equal(2, item.Stage);
        // InstatiateItem only creates and positions the item; the cell remains free until
        // something sets the item on it.
        Assert.True(board[8].IsFree);
    }

    [Fact]
    public void The_spawner_needs_its_templates_and_board_but_not_the_level_objects()
    {
        var board = BoardFixture.Create();

        Assert.Equal("templates", Assert.Throws<ArgumentNullException>(() => new ItemsSpawner(null!, board.Board, board.LevelObjects)).ParamName);
        Assert.Equal("mergePlatform", Assert.Throws<ArgumentNullException>(() => new ItemsSpawner(board.Templates, null!, board.LevelObjects)).ParamName);
        // Without level objects the spawner still works, but its items have no parent transform.
        var spawner = new ItemsSpawner(board.Templates, board.Board, null!);
        Assert.Null(spawner.SpawnItemOnCell(ItemType.Gun, 1, 0).Transform.Parent);
    }

    /// <summary>
    /// The null-forgiving mark only quiets the compiler, so ask for a type and stage that have a
    /// template; otherwise a null would end up in the reward list.
    /// </summary>
    private static ItemTemplate Template(BoardFixture board, ItemType type, int stage) => board.Templates.GetItemTemplate(type, stage)!;
}
