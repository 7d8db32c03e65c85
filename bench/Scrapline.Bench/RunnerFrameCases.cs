using Scrapline.TestSupport.Crowds;

namespace Scrapline.Bench;

/// <summary>Frame workloads of the runner stage's physics: a wandering crowd, a dozen triggers, and bullets.</summary>
internal static class RunnerFrameCases
{
    public static void Register()
    {
        // Rates that keep about 200 bullets alive: in the thick crowd most of them hit within a few units.
        Add(400, 0);
        Add(40, 0);
        Add(40, 230);
        Add(400, 600);
    }

    /// <summary>Reports the live bullets and hits a frame over the warm-up, so the figures say what was measured.</summary>
    private static void Add(int walkers, float bulletsPerSecond)
    {
        FrameReport.Add($"runner physics, {walkers} walkers + 12 triggers + bullets at {bulletsPerSecond}/s", () =>
        {
            var crowd = new RunnerCrowd(walkers, bulletsPerSecond);
            var frames = 0;
            var live = 0L;
            return () =>
            {
                crowd.Step();
                frames++;
                live += crowd.Bullets?.AliveCount ?? 0;
                if (frames == 1500) Console.WriteLine($"  ({live / frames} live bullets, {crowd.Hits.Count / (float)frames:F1} hits, {crowd.World.Physics.ContactCount} open contacts a frame on average)");
            };
        });
    }
}
