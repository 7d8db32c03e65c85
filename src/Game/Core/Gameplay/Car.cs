using Scrapline.Engine.Scene;

namespace Core.Gameplay;

// Placeholder so drops on the car can be told apart; the runner work fills it in.
public class Car : Component
{
}
