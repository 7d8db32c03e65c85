using Scrapline.Engine.Scene;

namespace Core.Gameplay;

// Placeholder so the event records compile; the runner work fills it in.
public class Zombie : Component
{
}
