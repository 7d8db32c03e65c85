using Core.Events;
using Scrapline.Engine.Scene;

namespace Core.Level;

/// <summary>
/// Swaps the merge stage's objects for the fight's: shortly after the fight button the fight's objects come on and the
/// merge stage's go off; the next-level and restart buttons swap them back at once. The lists come from the scene
/// builder; how an object looks while it comes and goes is its own business.
/// </summary>
public sealed class DissolveManager : Component
{
    /// <summary>Seconds of real time between the fight button and the swap to the fight.</summary>
    public const float FightSwapDelay = 0.3f;

    // Shown during the run, in order.
    internal List<SceneObject> _showObjects = new();

    // Shown during the merge stage and hidden during the run, in order.
    internal List<SceneObject> _hideObjects = new();

    private Action? _toFight;

    public void OnStartFightButtonPressed(object sender, StartFightButtonPressedEvent data) =>
        World.Tweens.DelayedCall(FightSwapDelay, _toFight ??= ToFight, unscaled: true);

    public void OnNextLevelButtonPressed(object sender, NextLevelButtonPressedEvent data) => ToMerge();

    public void OnRestartLevelButtonPressed(object sender, RestartLevelButtonPressedEvent data) => ToMerge();

    protected override void OnCreated()
    {
        EventAggregator.Subscribe<StartFightButtonPressedEvent>(OnStartFightButtonPressed);
        EventAggregator.Subscribe<NextLevelButtonPressedEvent>(OnNextLevelButtonPressed);
        EventAggregator.Subscribe<RestartLevelButtonPressedEvent>(OnRestartLevelButtonPressed);
    }

    protected override void OnDestroyed()
    {
        EventAggregator.Unsubscribe<StartFightButtonPressedEvent>(OnStartFightButtonPressed);
        EventAggregator.Unsubscribe<NextLevelButtonPressedEvent>(OnNextLevelButtonPressed);
        EventAggregator.Unsubscribe<RestartLevelButtonPressedEvent>(OnRestartLevelButtonPressed);
    }

    private void ToFight()
    {
        // The delayed call outlives nothing else: a manager gone by then swaps nothing.
        if (IsDestroyed) return;
        SetAll(_showObjects, true);
        SetAll(_hideObjects, false);
    }

    private void ToMerge()
    {
        SetAll(_hideObjects, true);
        SetAll(_showObjects, false);
    }

    private static void SetAll(List<SceneObject> objects, bool active)
    {
        for (var i = 0; i < objects.Count; i++)
            if (!objects[i].IsDestroyed) objects[i].SetActive(active);
    }
}
