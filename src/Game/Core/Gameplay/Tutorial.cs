using Core.Events;
using Scrapline.Engine.Routines;
using Scrapline.Engine.Scene;

namespace Core.Gameplay;

/// <summary>
/// The first level's walk through the merge stage: its stages (merge, fit, fight) are shown one after another, each
/// until the player has done what it asks. Completion comes from a chain of board events, each arming the next: the
/// first merge, then a gun fitted (a shield fitted completes the stage on screen too, and keeps listening), then the
/// start-fight press.
/// </summary>
/// <remarks>
/// The triggers only set one flag, whatever stage is on screen. A merge onto a fitted gun posts the merge and the
/// fitting in one drop: the tutorial then moves by one stage while the chain moves by two, and the last stage waits
/// for a press the chain has already used. That is how the game behaves; the tests pin it.
/// </remarks>
public sealed class Tutorial : Component
{
    internal TutorialStage[] _tutorialStages = Array.Empty<TutorialStage>();

    private readonly Queue<TutorialStage> _stages = new();
    private TutorialStage? _currentStage;
    private bool _stageCompleted;

    private readonly Action<object, ItemsMerged> _onMerged;
    private readonly Action<object, ItemPlacedOnSpecialCell> _onPlaced;
    private readonly Action<object, StartFightButtonPressedEvent> _onFight;
    private readonly Func<bool> _isStageCompleted;

    public Tutorial()
    {
        _onMerged = StartMergeTutotial;
        _onPlaced = StartPlacedOnSpecialCellTutotial;
        _onFight = EndTutorial;
        _isStageCompleted = () => _stageCompleted;
    }

    /// <summary>The stages, in the order they are shown.</summary>
    public IReadOnlyList<TutorialStage> Stages => _tutorialStages;

    /// <summary>The stage on screen, or null before the first and after the last.</summary>
    public TutorialStage? CurrentStage { get; private set; }

    /// <summary>
    /// True from <see cref="Play"/> until the start-fight press that ends the chain of triggers: while it is true the
    /// tutorial holds a subscription to the hub. (The stages on screen can run out before that, see <see cref="StartPlacedOnSpecialCellTutotial"/>.)
    /// </summary>
    public bool IsListening { get; private set; }

    public void Play()
    {
        for (var i = 0; i < _tutorialStages.Length; i++) _stages.Enqueue(_tutorialStages[i]);
        IsListening = true;
        EventAggregator.Subscribe(_onMerged);
        StartRoutine(PlayTutorial());
    }

    public IEnumerator<RoutineWait> PlayTutorial()
    {
        while (_stages.Count > 0)
        {
            ActivateNextStage();
            yield return RoutineWait.Until(_isStageCompleted);
            HideCurrentStage();
        }
        CurrentStage = null;
    }

    public void ActivateNextStage()
    {
        _currentStage = _stages.Dequeue();
        CurrentStage = _currentStage;
        _currentStage.Show();
        _stageCompleted = false;
    }

    public void HideCurrentStage() => _currentStage?.Hide();

    public void StartMergeTutotial(object sender, ItemsMerged data)
    {
        _stageCompleted = true;
        EventAggregator.Unsubscribe(_onMerged);
        EventAggregator.Subscribe(_onPlaced);
    }

    public void StartPlacedOnSpecialCellTutotial(object sender, ItemPlacedOnSpecialCell data)
    {
        switch (data.Item.ItemConfig.ItemType)
        {
            case ItemType.Gun:
                _stageCompleted = true;
                EventAggregator.Unsubscribe(_onPlaced);
                EventAggregator.Subscribe(_onFight);
                break;
            case ItemType.Shield:
                _stageCompleted = true;
                break;
        }
    }

    public void EndTutorial(object sender, StartFightButtonPressedEvent data)
    {
        _stageCompleted = true;
        IsListening = false;
        EventAggregator.Unsubscribe(_onFight);
    }

    protected override void OnDestroyed()
    {
        EventAggregator.Unsubscribe(_onMerged);
        EventAggregator.Unsubscribe(_onPlaced);
        EventAggregator.Unsubscribe(_onFight);
    }
}
