using System.Numerics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Scrapline.Engine.Navigation;

/// <summary>
/// Walks its object over its world's <see cref="NavigationSurface"/> toward a destination at <see cref="Speed"/>,
/// in scaled game time, and stops once it is within <see cref="StoppingDistance"/> of it. It turns its object
/// about the up axis toward where it walks, at most <see cref="AngularSpeed"/> degrees a second.
/// </summary>
/// <remarks>
/// <para>The ground is flat: the agent keeps its own height, and a destination's height does not count.</para>
/// <para><see cref="HasPath"/> is true from a successful <see cref="SetDestination"/> until the agent is disabled,
/// also after it arrived. Disabling it drops the path and leaves the object where it stands.</para>
/// <para>A destination off the walkable ground is moved to the nearest walkable point of the region the agent stands in.</para>
/// </remarks>
public sealed class NavigationAgent : Component
{
    /// <summary>Slack for arriving: a step that falls this short of the stop point lands on it.</summary>
    private const float ArriveSlack = 1e-4f;

    private Vector3[] _path = new Vector3[1];
    private int _pathCount;
    private int _next;
    private int _surfaceVersion;

    /// <summary>Walking speed in units per second of game time.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Fastest turn toward the walking direction, in degrees per second of game time.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once the distance left along its path is this or less.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Whether the agent turns its object toward where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>While true the agent holds still but keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>True from a successful <see cref="SetDestination"/> until the agent is disabled.</summary>
    public bool HasPath { get; private set; }

    /// <summary>Where the path ends: the destination last set, moved onto the walkable ground at the agent's height.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>World velocity of the last frame's step (zero when it did not move).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path to <see cref="Destination"/> as of the last step or plan; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    private NavigationSurface Surface => World.Navigation;

    /// <summary>
    /// Plans a path to <paramref name="target"/>; returns false (with a log line) when the agent is disabled or its
    /// object inactive. An agent standing off the walkable ground is first moved onto its nearest point.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsLive)
        {
            Log.Error($"Navigation agent on '{SceneObject.Name}' is not enabled: its destination was not set.");
            return false;
        }
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Z))
        {
            Log.Error($"Navigation agent on '{SceneObject.Name}' was given a destination that is not a finite point: {target}.");
            return false;
        }
        Plan(target);
        return true;
    }

    /// <summary>Drops the path: the agent stands where it is and <see cref="HasPath"/> turns false.</summary>
    public void ResetPath()
    {
        HasPath = false;
        RemainingDistance = 0;
        _pathCount = 0;
        _next = 0;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnDisabled() => ResetPath();

    protected internal override void OnFrame()
    {
        Velocity = Vector3.Zero;
        if (!HasPath || IsStopped || Speed <= 0) return;
        if (_surfaceVersion != Surface.Version) Plan(Destination);

        var dt = World.Clock.DeltaTime;
        var allowed = RemainingDistance - StoppingDistance;
        if (dt <= 0 || allowed <= 0) return;
        var budget = Speed * dt;
        var arriving = budget >= allowed - ArriveSlack;
        if (arriving) budget = allowed;

        var from = Transform.Position;
        var position = from;
        position.Y = Destination.Y;
        var heading = Vector3.Zero;
        while (budget > 0 && _next < _pathCount)
        {
            var toCorner = _path[_next] - position;
            var length = toCorner.Length();
            if (heading == Vector3.Zero && length > 1e-6f) heading = toCorner / length;
            if (length <= budget)
            {
                position = _path[_next];
                budget -= length;
                // The last point stays the one to walk to, so the distance left reads from it.
                if (_next < _pathCount - 1) _next++;
                else break;
            }
            else
            {
                position += toCorner * (budget / length);
                budget = 0;
            }
        }
        // Measured again from the new spot, so float error never piles up; on arrival it reads the stopping distance, not a hair above it.
        var left = DistanceAlongPath(position);
        RemainingDistance = arriving ? Math.Min(left, StoppingDistance) : left;
        position.Y = from.Y;
        Transform.Position = position;
        Velocity = (position - from) / dt;
        if (UpdateRotation && heading != Vector3.Zero) TurnToward(heading, dt);
    }

    private void Plan(Vector3 target)
    {
        var surface = Surface;
        if (_path.Length < surface.MaxPathLength) _path = new Vector3[surface.MaxPathLength];
        var from = Transform.Position;
        _pathCount = surface.PlanPath(from, target, _path, out var start);
        if (start != from) Transform.Position = start;
        _next = 0;
        _surfaceVersion = surface.Version;
        Destination = _path[_pathCount - 1];
        HasPath = true;
        var position = Transform.Position;
        position.Y = Destination.Y;
        RemainingDistance = DistanceAlongPath(position);
    }

    private float DistanceAlongPath(Vector3 position)
    {
        var total = 0f;
        for (var i = _next; i < _pathCount; i++)
        {
            total += Vector3.Distance(position, _path[i]);
            position = _path[i];
        }
        return total;
    }

    private void TurnToward(Vector3 heading, float dt)
    {
        // Yaw about +Y that points forward (−Z) along a ground direction.
        var forward = Transform.Forward;
        var current = MathF.Atan2(-forward.X, -forward.Z);
        var wanted = MathF.Atan2(-heading.X, -heading.Z);
        var delta = wanted - current;
        while (delta > MathF.PI) delta -= MathF.Tau;
        while (delta < -MathF.PI) delta += MathF.Tau;
        var most = AngularSpeed * (MathF.PI / 180f) * dt;
        delta = Math.Clamp(delta, -most, most);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, current + delta);
    }
}
