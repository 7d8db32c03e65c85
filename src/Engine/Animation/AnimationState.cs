namespace Scrapline.Engine.Animation;

/// <summary>One state of an <see cref="AnimationGraph"/>: a named set of part motions played from the moment it is entered.</summary>
public sealed class AnimationState
{
    internal AnimationState(int index, string name, PartMotion[] motions)
    {
        Index = index;
        Name = name;
        MotionArray = motions;
        var length = 0f;
        foreach (var m in motions) length = Math.Max(length, m.End);
        Length = length;
    }

    /// <summary>Position in the graph's list of states.</summary>
    public int Index { get; }

    public string Name { get; }

    public IReadOnlyList<PartMotion> Motions => MotionArray;

    // The same motions for the controller's every-frame loop, read without going through the interface.
    internal PartMotion[] MotionArray { get; }

    /// <summary>Seconds until every motion has played out once; what exit times are a share of.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
