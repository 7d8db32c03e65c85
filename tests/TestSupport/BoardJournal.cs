/*
 * Subscribes four handlers to the static event hub on construction and turns each notice into a
 * line of text. The handlers append to one list, so notices of different types keep their order
 * relative to each other. It listens from construction until Dispose, so create it before the
 * action to be recorded and dispose it afterwards, or the hub goes on calling it.
 */
using System.Globalization;
using Core.Events;
using Core.Gameplay;

namespace Scrapline.TestSupport;

/// <summary>
/// Writes down, in order, every board notice the hub carries: "merged", "placed Gun 2 on 26", "fitted Gun 2 on 26"
/// (the placement on an empty special cell) and "freed 26".
/// </summary>
public sealed class BoardJournal : IDisposable
{
    public BoardJournal()
    {
        EventAggregator.Subscribe<ItemsMerged>(OnItemsMerged);
        EventAggregator.Subscribe<ItemPlacedOnSpecialCell>(OnItemPlacedOnSpecialCell);
        EventAggregator.Subscribe<ItemPlacedOnEmptySpecialCell>(OnItemPlacedOnEmptySpecialCell);
        EventAggregator.Subscribe<ItemReplacedOnSpecialCell>(OnItemReplacedOnSpecialCell);
    }

    public List<string> Entries { get; } = new();

    /// <summary>The items the placement notices carried, in order.</summary>
    public List<Item> PlacedItems { get; } = new();

    public void Clear()
    {
        Entries.Clear();
        PlacedItems.Clear();
    }

    public void Dispose()
    {
        EventAggregator.Unsubscribe<ItemsMerged>(OnItemsMerged);
        EventAggregator.Unsubscribe<ItemPlacedOnSpecialCell>(OnItemPlacedOnSpecialCell);
        EventAggregator.Unsubscribe<ItemPlacedOnEmptySpecialCell>(OnItemPlacedOnEmptySpecialCell);
        EventAggregator.Unsubscribe<ItemReplacedOnSpecialCell>(OnItemReplacedOnSpecialCell);
    }

    public static string Name(Item item) => item.ItemConfig.ItemType + " " + item.Stage.ToString(CultureInfo.InvariantCulture);

    private void OnItemsMerged(object sender, ItemsMerged data) => Entries.Add("merged");

    private void OnItemPlacedOnSpecialCell(object sender, ItemPlacedOnSpecialCell data)
    {
        Entries.Add($"placed {Name(data.Item)} on {data.Cell.Index}");
        // The "fitted" handler adds nothing here, so indexes in this list match the "placed"
        // entries, not Entries as a whole.
        PlacedItems.Add(data.Item);
    }

    private void OnItemPlacedOnEmptySpecialCell(object sender, ItemPlacedOnEmptySpecialCell data) =>
        Entries.Add($"fitted {Name(data.Item)} on {data.Cell.Index}");

    private void OnItemReplacedOnSpecialCell(object sender, ItemReplacedOnSpecialCell data)
    {
        // A null item gives "freed 26"; a notice that carries an item gives "freed 26 with an
        // item", so the two cannot be mistaken in a comparison.
        Entries.Add(data.Item == null ? $"freed {data.Cell.Index}" : $"freed {data.Cell.Index} with an item");
    }
}
