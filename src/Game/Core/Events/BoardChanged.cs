namespace Core.Events;

/// <summary>
/// A drop changed what stands where on the board: a merge, a move or a fitting. Posted once per such drop by the
/// release handler, after the board is in its new state; a drop that sends the item home posts nothing.
/// </summary>
public sealed class BoardChanged
{
    /// <summary>The one record every post carries: it has no fields, so posting allocates nothing.</summary>
    public static readonly BoardChanged Instance = new();
}
