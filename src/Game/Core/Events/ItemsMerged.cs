namespace Core.Events;

/// <summary>Two equal items are being merged (posted before the upgrade).</summary>
public sealed class ItemsMerged
{
}
