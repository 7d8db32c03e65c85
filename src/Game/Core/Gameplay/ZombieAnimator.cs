using Scrapline.Engine.Animation;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>The zombie's animation parameters: "Move" (walking or standing) and the "Hit" flinch.</summary>
public class ZombieAnimator : Component
{
    public static readonly int Move = AnimationController.ToId("Move");
    public static readonly int Hit = AnimationController.ToId("Hit");

    public AnimationController? Animator;

    public void PlayMove() => Animator?.SetBool(Move, true);

    public void PlayIdle() => Animator?.SetBool(Move, false);

    public void PlayHit() => Animator?.SetTrigger(Hit);
}
