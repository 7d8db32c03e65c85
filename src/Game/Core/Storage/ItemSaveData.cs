namespace Core.Storage;

/// <summary>The saved record of one item on the merge board.</summary>
public record struct ItemSaveData
{
    /// <summary>The name of the item's <c>ItemType</c> member, such as "Gun".</summary>
    public string ItemType;

    public int Stage;

    /// <summary>The index of the board cell that holds the item.</summary>
    public int CellIndex;

    public ItemSaveData(string itemType, int stage, int cellIndex)
    {
        ItemType = itemType;
        Stage = stage;
        CellIndex = cellIndex;
    }
}
