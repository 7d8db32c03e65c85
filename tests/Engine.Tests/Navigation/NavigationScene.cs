/*
 * Places agents straight into the host's own world, so Surface, the agents and Step share one
 * state: a test sets the area, adds an agent, then steps.
 */
using System.Numerics;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Navigation;

namespace Scrapline.Engine.Tests.Navigation;

/// <summary>A headless world stepping 0.1 s frames, with agents placed on it in one line each.</summary>
internal sealed class NavigationScene
{
    /// <summary>
    /// At 2 units a second an agent covers 2 × 0.1 = 0.2 units a frame.
    /// </summary>
    public const float FrameTime = 0.1f;

    public HeadlessHost Host { get; } = new(frameTime: FrameTime, seed: null);

    public NavigationSurface Surface => Host.World.Navigation;

    public NavigationAgent Agent(Vector3 position, float speed = 2f, float stoppingDistance = 0f, string name = "agent")
    {
        var obj = Host.World.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent(new NavigationAgent { Speed = speed, StoppingDistance = stoppingDistance });
    }

    public void Step(int frames = 1) => Host.Step(frames);
}
