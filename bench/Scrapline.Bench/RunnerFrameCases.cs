using Scrapline.Engine.Tests.Physics;

namespace Scrapline.Bench;

/// <summary>Frame workloads of the runner stage's physics: a wandering crowd, a dozen triggers, and bullets.</summary>
internal static class RunnerFrameCases
{
    public static void Register()
    {
        FrameReport.Add("runner physics, 400 walkers + 12 triggers (contacts only)", () =>
        {
            var crowd = new RunnerCrowd(400);
            return crowd.Step;
        });
    }
}
