using System.Globalization;
using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;
using Scrapline.Scene;

namespace Scrapline.RenderStress;

/// <summary>
/// Ends the run after a set time; when asked, holds the camera where the runner's chase camera will be, and turns the
/// edge smoothing on and off every <see cref="AlternateEvery"/> frames, summing the work of each side apart, so that
/// both are measured in the same minutes of a busy machine.
/// </summary>
public sealed class StressControls(WindowHost host, double seconds, Camera? chase, bool alternate) : Component
{
    /// <summary>Frames between switches when alternating.</summary>
    public const int AlternateEvery = 30;

    private readonly double[] _work = new double[2];
    private readonly int[] _frames = new int[2];
    private int _frame;

    protected override void OnAfterFrame()
    {
        if (chase != null)
        {
            // Behind and above the car, looking down the track: about 6 up, 9 back, a 60° field of view.
            var car = RunnerLayout.TrackStart;
            chase.FieldOfView = 60f;
            chase.Transform.Position = car + new Vector3(0, 6f, 9f);
            chase.Transform.LookAt(car + RunnerLayout.TrackDirection * 6f, Vector3.UnitY);
        }
        if (alternate) Alternate();
        if (seconds > 0 && World.Clock.UnscaledTime >= seconds)
        {
            if (alternate) Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Alternating: edge smoothing on {Mean(1):F2} ms work over {_frames[1]} frames, off {Mean(0):F2} ms over {_frames[0]}"));
            host.RequestQuit();
        }
    }

    private void Alternate()
    {
        // The work recorded last is the frame before this one, drawn the way the previous frame left the switch; the
        // first two frames after a switch are left out (the first one draws through a freshly bound target).
        var side = host.Renderer.SmoothEdges ? 1 : 0;
        if (World.Clock.UnscaledTime > 1.0 && _frame % AlternateEvery > 2)
        {
            _work[side] += host.Stats.LastWorkSeconds;
            _frames[side]++;
        }
        _frame++;
        if (_frame % AlternateEvery == 0) host.Renderer.SmoothEdges = !host.Renderer.SmoothEdges;
    }

    private double Mean(int side) => _frames[side] == 0 ? 0 : _work[side] / _frames[side] * 1000;
}
