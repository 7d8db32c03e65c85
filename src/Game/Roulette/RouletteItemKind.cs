/// <summary>What a roulette item template shows: an item type and stage. The template carries it as its data.</summary>
public sealed record RouletteItemKind(ItemType Type, int Stage)
{
    public override string ToString() => $"{Type} {Stage}";
}
