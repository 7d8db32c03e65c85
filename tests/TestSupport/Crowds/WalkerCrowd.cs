using System.Numerics;
using Scrapline.Engine.Animation;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Navigation;
using Scrapline.Engine.Routines;

namespace Scrapline.TestSupport.Crowds;

/// <summary>
/// A crowd of walkers, each with an agent and an animator, wandering about where they stand the way the runner's
/// crowds do: a new spot near home after a wait, walking while on the way, standing once within 0.3 of it, now and
/// then a hit. Shared by the allocation test and the frame benchmark.
/// </summary>
public sealed class WalkerCrowd
{
    private readonly List<NavigationAgent> _agents = new();

    public WalkerCrowd(HeadlessHost host, int count)
    {
        var graph = ZombieLikeModel.BuildGraph();
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        host.World.Navigation.SetArea(new WalkableRect(-2, -2, side * 2f, side * 2f));
        for (var i = 0; i < count; i++)
        {
            var model = new ZombieLikeModel(host, graph);
            var root = model.Controller.SceneObject;
            root.Transform.Position = new Vector3(i % side * 2f, 0, i / side * 2f);
            var agent = root.AddComponent(new NavigationAgent { Speed = 1.5f + i % 4 * 0.25f, StoppingDistance = 0.1f, AngularSpeed = 360 });
            agent.StartRoutine(Wander(agent, model.Controller, i));
            _agents.Add(agent);
        }
    }

    /// <summary>Ground the crowd has covered so far, summed over every walker.</summary>
    public float DistanceWalked { get; private set; }

    /// <summary>Walkers on their way this frame.</summary>
    public int Walking
    {
        get
        {
            var n = 0;
            foreach (var a in _agents)
                if (a.Velocity != Vector3.Zero) n++;
            return n;
        }
    }

    private IEnumerator<RoutineWait> Wander(NavigationAgent agent, AnimationController animator, int index)
    {
        var home = agent.Transform.Position;
        var clock = agent.World.Clock;
        for (var k = 0; ; k++)
        {
            var interval = 0.6f + (index + k) % 5 * 0.35f;
            for (var elapsed = 0f; elapsed < interval; elapsed += clock.DeltaTime)
            {
                yield return RoutineWait.NextFrame;
                DistanceWalked += agent.Velocity.Length() * clock.DeltaTime;
                if (agent.HasPath && agent.RemainingDistance <= 0.3f && !agent.IsStopped) animator.SetBool(ZombieLikeModel.Move, false);
            }
            var angle = index * 1.7f + k * 2.3f;
            agent.SetDestination(home + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 2.5f);
            animator.SetBool(ZombieLikeModel.Move, true);
            if ((index + k) % 4 == 0) animator.SetTrigger(ZombieLikeModel.Hit);
        }
    }
}
