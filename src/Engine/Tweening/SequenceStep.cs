namespace Scrapline.Engine.Tweening;

/// <summary>One entry of a sequence's timeline: a nested tween or a callback, placed at a time from the sequence's start.</summary>
internal struct SequenceStep
{
    internal double Start;
    internal double Length;
    internal Tween? Child;
    internal Action? Callback;
    internal bool Done;
}
