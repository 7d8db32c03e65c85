using System.Numerics;
using Scrapline.Engine.Particles;
using Scrapline.Engine.Scene;

namespace Scrapline.Scene.Cameras;

/// <summary>
/// Blows the wind's streaks only while its object travels: it rides the runner camera's target, which moves only
/// during the run, so the merge stage sees no wind even though the wind object is active.
/// </summary>
public sealed class WindStreaks : Component
{
    private Vector3 _last;
    private bool _seen;

    /// <summary>The streaks' particle effect.</summary>
    public required ParticleEffect Effect { get; init; }

    protected override void OnFrame()
    {
        var position = Transform.Position;
        var moving = _seen && position != _last;
        _last = position;
        _seen = true;
        if (moving && !Effect.IsEmitting) Effect.Play();
        else if (!moving && Effect.IsEmitting) Effect.Stop();
    }

    protected override void OnDisabled() => _seen = false;
}
