namespace Scrapline.Scene.Cameras;

/// <summary>
/// How a runner camera looks at the road from the point it follows, as drawn for a wide window: where it stands (up,
/// and back along the track), its vertical field of view in degrees, and where on the screen the car's middle sits,
/// from −1 at the bottom edge to 1 at the top (the camera tilts down just far enough to put it there). A narrower
/// window pulls the camera further back from the point it follows (<see cref="RunnerFraming"/>), which leaves the car
/// where it was on the screen, only smaller.
/// </summary>
public readonly record struct RunnerLens(float Height, float Back, float FieldOfView, float CarScreenHeight);
