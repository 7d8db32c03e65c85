using Core.Events;
using Core.PlayerModule;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Core.UI;

/// <summary>
/// Owns the three panels of a level's overlay, switches between them when a gameplay state says which stage has
/// begun, and turns the three button presses into notices on the hub. What a press leads to is the states' business.
/// </summary>
public sealed class UIManager : Component
{
    internal Finish_View _finishView = null!;
    internal GUI_View _guiView = null!;
    internal MergeUI_View _mergeUIView = null!;

    private ILevelProgression? _levelProgression;
    private int _levelPlayed;
    private Action? _onNextLevel;
    private Action? _onRestartLevel;
    private Action? _onStartFight;

    public Finish_View FinishView => _finishView;

    public GUI_View GUIView => _guiView;

    public MergeUI_View MergeUIView => _mergeUIView;

    /// <summary>
    /// Takes the level progression the merge panel reads its level from; called once by the composition root after
    /// the container is built.
    /// </summary>
    public void Construct(ILevelProgression levelProgression) =>
        _levelProgression = levelProgression ?? throw new ArgumentNullException(nameof(levelProgression));

    /// <summary>Adds one press listener per button; each call adds one more, so the level start calls it once.</summary>
    public void Init()
    {
        _onNextLevel ??= OnNextLevelButtonClick;
        _onRestartLevel ??= OnRestartLevelButtonClick;
        _onStartFight ??= OnStartFightButtonClick;
        FinishView.NextLevelButton.AddPressListener(_onNextLevel);
        FinishView.RestartLevelButton.AddPressListener(_onRestartLevel);
        MergeUIView.StartFightButton.AddPressListener(_onStartFight);
    }

    public void MergeStageStarted()
    {
        GUIView.Hide();
        FinishView.Hide();
        if (_levelProgression != null) MergeUIView.SetLevelCount(_levelProgression.CurrentLevel.Value);
        MergeUIView.Show();
    }

    public void RunnerStageStarted()
    {
        GUIView.Show();
        FinishView.Hide();
        MergeUIView.Hide();
    }

    public void FinishStageStarted()
    {
        GUIView.Hide();
        MergeUIView.Hide();
        FinishView.SetLevelPlayed(_levelPlayed);
        FinishView.Show();
        FinishView.ShowWinFinishUI();
    }

    public void FailedStageStarted()
    {
        GUIView.Hide();
        MergeUIView.Hide();
        FinishView.SetLevelPlayed(_levelPlayed);
        FinishView.Show();
        FinishView.ShowFailedFinishUI();
    }

    /// <summary>
    /// Shows the level on the runner panel; the end window names the same level, since a win has raised the number
    /// by the time it shows.
    /// </summary>
    public void UpdateGUI(int lvl)
    {
        _levelPlayed = lvl;
        GUIView.SetLevelCount(lvl);
    }

    public void OnStartFightButtonClick() => EventAggregator.Post(this, new StartFightButtonPressedEvent());

    public void OnRestartLevelButtonClick() => EventAggregator.Post(this, new RestartLevelButtonPressedEvent());

    public void OnNextLevelButtonClick()
    {
        Log.Info("NextLevelButtonPressed");
        EventAggregator.Post(this, new NextLevelButtonPressedEvent());
    }
}
