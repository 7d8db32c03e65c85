namespace Core.Events;

/// <summary>A request to save the board; kept in the catalogue, nothing posts or hears it.</summary>
public sealed class SaveItemsEvent
{
}
