using System.Numerics;
using Core.Gameplay;
using Core.PlayerModule;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Game.Tests.Sound;

/// <summary>
/// Every drop is heard once, as what it came to: a merge (higher for a higher stage), a fitting into an empty slot,
/// a refusal, or a plain drop; never a fitting for an item that only glided back to its slot or was put there by the
/// game, though the same notice comes then.
/// </summary>
public sealed class DropSoundTests : ProcessStateTest
{
    private const int Slot = -1;

    public static TheoryData<string, (ItemType Type, int Stage, int Cell)[], int, string, string> Drops => new()
    {
        // what, the board, dragged from, dropped over ("slot" cells are the dragged type's part cell unless named), heard
        { "two equal guns merge", new[] { (ItemType.Gun, 1, 10), (ItemType.Gun, 1, 11) }, 10, "11", "merge 2" },
        { "a higher merge sounds higher", new[] { (ItemType.Gun, 3, 10), (ItemType.Gun, 3, 11) }, 10, "11", "merge 4" },
        { "merges above the top stage sound like it", new[] { (ItemType.Shield, 7, 10), (ItemType.Shield, 7, 11) }, 10, "11", "merge 6" },
        { "a gun merged on its slot", new[] { (ItemType.Gun, 1, Slot), (ItemType.Gun, 1, 10) }, 10, "slot", "merge 2" },
        { "a gun fitted into its empty slot", new[] { (ItemType.Gun, 1, 10) }, 10, "slot", "fit" },
        { "a gun fitted through the car", new[] { (ItemType.Gun, 1, 10) }, 10, "car", "fit" },
        { "the car's gun slot is taken", new[] { (ItemType.Gun, 1, Slot), (ItemType.Gun, 2, 10) }, 10, "car", "refused" },
        { "a shield over a gun", new[] { (ItemType.Shield, 1, 10), (ItemType.Gun, 1, 11) }, 10, "11", "refused" },
        { "two guns of different stages", new[] { (ItemType.Gun, 1, 10), (ItemType.Gun, 2, 11) }, 10, "11", "refused" },
        { "a gun over the shield's slot", new[] { (ItemType.Gun, 1, 10) }, 10, "Shield", "refused" },
        { "a gun moved to a free cell", new[] { (ItemType.Gun, 1, 10) }, 10, "14", "drop" },
        { "a gun let go over its own cell", new[] { (ItemType.Gun, 1, 10) }, 10, "10", "drop" },
        { "a gun let go beside the board", new[] { (ItemType.Gun, 1, 10) }, 10, "nothing", "drop" },
        { "a fitted gun let go beside the board glides back to its slot", new[] { (ItemType.Gun, 1, Slot) }, Slot, "nothing", "drop" },
        { "a fitted gun let go over its slot", new[] { (ItemType.Gun, 1, Slot) }, Slot, "slot", "drop" },
        { "a fitted gun moved off to a free cell", new[] { (ItemType.Gun, 1, Slot) }, Slot, "14", "drop" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_is_heard_once_as_what_it_came_to(string what, (ItemType Type, int Stage, int Cell)[] board, int from, string over, string heard)
    {
        var fixture = BoardFixture.Create();
        Settings(fixture).SetSound(true);
        var dragged = board.First(b => b.Cell == from).Type;
        foreach (var (type, stage, cell) in board) fixture.Put(type, stage, cell == Slot ? SlotOf(type) : cell);
        Assert.Empty(fixture.Host.AudioRecorder.Records);

        var start = fixture.World.Clock.FrameCount;
        fixture.DragTo(fixture[from == Slot ? SlotOf(dragged) : from], Target(fixture, dragged, over));
        fixture.Settle();

        var sounds = fixture.Host.AudioRecorder.Sounds;
        Assert.True(new[] { "lift", heard }.SequenceEqual(sounds.Select(s => s.Sound)), $"{what}: heard {string.Join(", ", sounds)}");
        // The lift in the frame of the press, the drop's sound in the frame of the release.
        Assert.Equal(start + 1, sounds[0].Frame);
        Assert.Equal(start + 42, sounds[1].Frame);
    }

    [Fact]
    public void A_drag_in_the_run_is_not_heard()
    {
        var fixture = BoardFixture.Create();
        Settings(fixture).SetSound(true);
        fixture.Put(ItemType.Gun, 1, 10);
        fixture.Put(ItemType.Gun, 1, 11);
        fixture.Drag.Enabled = false;

        fixture.DragTo(fixture[10], fixture[11]);
        fixture.Settle();

        Assert.Empty(fixture.Host.AudioRecorder.Sounds);
    }

    [Fact]
    public void A_board_with_fitted_parts_restored_at_launch_is_not_heard()
    {
        // The switch is on from the very first frame, before the saved board is read back and its parts fitted.
        using var game = new SoundGame(level: 2, board: """[{"ItemType":"Gun","Stage":2,"CellIndex":26},{"ItemType":"Shield","Stage":1,"CellIndex":27}]""");
        game.Host.Run(1f);

        Assert.Equal(new[] { "26: Gun 2", "27: Shield 1" }, game.Game.Board());
        Assert.Empty(game.Recorder.Sounds);
    }

    private static ISettings Settings(BoardFixture fixture) => fixture.Scene.GameScope.Services!.GetRequiredService<ISettings>();

    private static int SlotOf(ItemType type) => PartSlots.Of(type)!.CellIndex;

    private static Vector2 Target(BoardFixture fixture, ItemType dragged, string over) => over switch
    {
        "slot" => fixture.DragPoint(fixture[SlotOf(dragged)]),
        "car" => fixture.CarPoint,
        "nothing" => fixture.NothingPoint,
        _ when !char.IsDigit(over[0]) && Enum.TryParse<ItemType>(over, out var type) => fixture.DragPoint(fixture[SlotOf(type)]),
        _ => fixture.DragPoint(fixture[int.Parse(over, System.Globalization.CultureInfo.InvariantCulture)]),
    };
}
