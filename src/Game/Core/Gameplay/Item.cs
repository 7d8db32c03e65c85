using Scrapline.Engine.Scene;

namespace Core.Gameplay;

// Placeholder so the event records compile; the board work fills it in.
public class Item : Component
{
}
