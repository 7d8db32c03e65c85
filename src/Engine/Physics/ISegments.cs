using System.Numerics;

namespace Scrapline.Engine.Physics;

/// <summary>
/// A run of segments for <see cref="PhysicsWorld.LinecastFirst{TSegments}"/>, read one at a time as the run reaches
/// them, so that a segment whose owner was switched off by an earlier hit's listener is read as it stands then.
/// </summary>
public interface ISegments
{
    /// <summary>How many indices the run has.</summary>
    int Count { get; }

    /// <summary>The segment at <paramref name="index"/> in world space; false where there is none to cast.</summary>
    bool TryGet(int index, out Vector3 from, out Vector3 to);
}
