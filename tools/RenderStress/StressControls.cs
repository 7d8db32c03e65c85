using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Scene;

namespace Scrapline.RenderStress;

/// <summary>Ends the run after a set time and, when asked, holds the camera where the runner's chase camera will be.</summary>
public sealed class StressControls(WindowHost host, double seconds, Camera? chase) : Component
{
    protected override void OnAfterFrame()
    {
        if (chase != null)
        {
            // Behind and above the car, looking down the track: about 6 up, 9 back, a 60° field of view.
            var car = RunnerLayout.TrackStart;
            var eye = car + new Vector3(0, 6f, 9f);
            chase.FieldOfView = 60f;
            chase.Transform.Position = eye;
            chase.Transform.LookAt(car + RunnerLayout.TrackDirection * 6f, Vector3.UnitY);
        }
        if (seconds > 0 && World.Clock.UnscaledTime >= seconds) host.RequestQuit();
    }
}
