using Scrapline.Engine.Animation;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Models.ZombieModels;

/// <summary>
/// The falling body of a death effect. The zombie's own model is hidden the moment it dies, so its death effect
/// carries a body of the same kind, hidden until the effect is played: each time the effect starts a new cycle the
/// body appears where the effect stands, falls over backwards, sinks into the ground and is hidden again.
/// </summary>
public sealed class DeathFall : Component
{
    /// <summary>Seconds from a play until the body is hidden again.</summary>
    public const float Seconds = ZombieMotions.SinkStart + ZombieMotions.SinkSeconds + 0.1f;

    private readonly ParticleEffect _effect;
    private bool _wasEmitting;
    private float _lastCycle;
    private float _age = -1f;

    public DeathFall(ParticleEffect effect, ZombieLook body)
    {
        _effect = effect;
        Body = body;
    }

    /// <summary>The body that falls.</summary>
    public ZombieLook Body { get; }

    /// <summary>Whether a fall is under way.</summary>
    public bool IsFalling => _age >= 0f;

    protected override void OnAfterFrame()
    {
        var emitting = _effect.IsEmitting;
        var cycle = _effect.CycleTime;
        // A play starts a new cycle: emission begins, or the cycle time drops back while it was still running.
        if (emitting && (!_wasEmitting || cycle < _lastCycle))
        {
            _age = 0f;
            Body.Model.SetActive(true);
            Body.Animator.SetTrigger(ZombieLooks.Fall);
        }
        else if (_age >= 0f)
        {
            _age += World.Clock.DeltaTime;
            if (_age > Seconds)
            {
                _age = -1f;
                Body.Model.SetActive(false);
            }
        }
        _wasEmitting = emitting;
        _lastCycle = cycle;
    }
}
