using System.Numerics;
using Core.Events;
using Scrapline.Engine.Navigation;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// A zombie's wander: from a second after the fight starts, it walks to a random spot near where it stands, waits a
/// random while, and goes again. It never chases the car.
/// </summary>
public class ZombieMovement : Component
{
    /// <summary>Real seconds from the fight button to the first step of the wander.</summary>
    public const float StartDelay = 1f;

    /// <summary>Within this distance of its destination a zombie stands still.</summary>
    public const float ArrivedDistance = 0.3f;

    public ZombieAnimator? Animator;
    public NavigationAgent? Agent;

    /// <summary>(min, max) of a new destination's offset along world z.</summary>
    public Vector2 MinMaxZMoveRange;

    /// <summary>(min, max) of a new destination's offset along world x.</summary>
    public Vector2 MinMaxXMoveRange;

    /// <summary>(min, max) seconds between two destinations; the upper bound must be above zero.</summary>
    public Vector2 MinMaxMoveInterval;

    private Action<object, StartFightButtonPressedEvent>? _onStartFight;
    private Action? _startMovement;

    protected override void OnCreated()
    {
        _onStartFight = OnStartFightButtonPressedEvent;
        EventAggregator.Subscribe(_onStartFight);
    }

    protected override void OnDestroyed()
    {
        if (_onStartFight != null) EventAggregator.Unsubscribe(_onStartFight);
    }

    public void OnStartFightButtonPressedEvent(object sender, StartFightButtonPressedEvent data)
    {
        _startMovement ??= StartMovement;
        World.Tweens.DelayedCall(StartDelay, _startMovement);
    }

    /// <summary>Starts the wander at once.</summary>
    public void StartMovement()
    {
        // The level may have been rebuilt during the delay.
        if (IsDestroyed) return;
        StartRoutine(Wander());
    }

    public void MoveToNewPosition()
    {
        var z = GameRandom.Range(MinMaxZMoveRange.X, MinMaxZMoveRange.Y);
        var x = GameRandom.Range(MinMaxXMoveRange.X, MinMaxXMoveRange.Y);
        Agent?.SetDestination(Transform.Position + new Vector3(x, 0f, z));
        Animator?.PlayMove();
    }

    public void Disable()
    {
        if (Agent != null) Agent.Enabled = false;
        Enabled = false;
        StopAllRoutines();
    }

    private IEnumerator<RoutineWait> Wander()
    {
        while (Enabled)
        {
            var interval = GameRandom.Range(MinMaxMoveInterval.X, MinMaxMoveInterval.Y);
            var elapsed = 0f;
            while (elapsed < interval)
            {
                elapsed += World.Clock.DeltaTime;
                yield return RoutineWait.NextFrame;
                if (!Enabled) yield break;
                var agent = Agent;
                if (agent != null && agent.HasPath && agent.RemainingDistance <= ArrivedDistance && !agent.IsStopped) Animator?.PlayIdle();
            }
            MoveToNewPosition();
        }
    }
}
