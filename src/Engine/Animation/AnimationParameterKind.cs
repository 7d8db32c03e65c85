namespace Scrapline.Engine.Animation;

/// <summary>The kinds of parameter an <see cref="AnimationController"/> holds.</summary>
public enum AnimationParameterKind
{
    /// <summary>Holds true or false until set again.</summary>
    Bool,

    /// <summary>Set once, it stays set until a transition that reacts to it is taken (or it is reset).</summary>
    Trigger,
}
