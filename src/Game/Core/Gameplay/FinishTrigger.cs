using Core.Events;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// The finish line: a trigger across the road. The car entering it ends the level (<see cref="LevelFinishedEvent"/>)
/// and the confetti goes up a second later; the runner camera's target reaching it makes the finish camera take over.
/// Leaving the finish or failed screen (next level, restart) puts the confetti away again.
/// </summary>
public sealed class FinishTrigger : Component, ITriggerListener
{
    /// <summary>Seconds of real time between the car's arrival and the confetti.</summary>
    public const float ConfettiDelay = 1f;

    /// <summary>Tag of the object that makes the finish camera take over when it reaches the line.</summary>
    public const string CameraRiseTag = "CameraRise";

    // The three confetti objects, set by the scene builder; each holds its effect and plays while active.
    internal SceneObject? _confitty1;
    internal SceneObject? _confitty2;
    internal SceneObject? _confitty3;

    private Action? _confittyLater;

    /// <summary>Switches all three confetti objects on or off.</summary>
    public void Confitty(bool active)
    {
        SetActive(_confitty1, active);
        SetActive(_confitty2, active);
        SetActive(_confitty3, active);
    }

    /// <summary>Switches the confetti on.</summary>
    public void Confitty() => Confitty(true);

    public void OnNextLevelButtonPressed(object sender, NextLevelButtonPressedEvent record) => Confitty(false);

    public void OnRestartLevelButtonPressedEvent(object sender, RestartLevelButtonPressedEvent record) => Confitty(false);

    protected override void OnCreated()
    {
        EventAggregator.Subscribe<NextLevelButtonPressedEvent>(OnNextLevelButtonPressed);
        EventAggregator.Subscribe<RestartLevelButtonPressedEvent>(OnRestartLevelButtonPressedEvent);
    }

    protected override void OnDestroyed()
    {
        EventAggregator.Unsubscribe<NextLevelButtonPressedEvent>(OnNextLevelButtonPressed);
        EventAggregator.Unsubscribe<RestartLevelButtonPressedEvent>(OnRestartLevelButtonPressedEvent);
    }

    public void OnTriggerBegin(Collider own, Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == Car.ObjectTag)
        {
            EventAggregator.Post(this, new LevelFinishedEvent());
            // The level may be rebuilt within that second; a layout that has left shows no confetti.
            World.Tweens.DelayedCall(ConfettiDelay, _confittyLater ??= ConfittyUnlessGone, unscaled: true);
            return;
        }
        if (tag == CameraRiseTag) EventAggregator.Post(this, new CameraRiseEvent());
    }

    public void OnTriggerEnd(Collider own, Collider other)
    {
    }

    private void ConfittyUnlessGone()
    {
        if (!IsDestroyed) Confitty();
    }

    private static void SetActive(SceneObject? confetti, bool active)
    {
        if (confetti is { IsDestroyed: false }) confetti.SetActive(active);
    }
}
