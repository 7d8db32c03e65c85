using Core.Events;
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

    private Action? _onNextLevel;
    private Action? _onRestartLevel;
    private Action? _onStartFight;

    public Finish_View FinishView => _finishView;

    public GUI_View GUIView => _guiView;

    public MergeUI_View MergeUIView => _mergeUIView;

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
        FinishView.Show();
        FinishView.ShowWinFinishUI();
    }

    public void FailedStageStarted()
    {
        GUIView.Hide();
        MergeUIView.Hide();
        FinishView.Show();
        FinishView.ShowFailedFinishUI();
    }

    public void UpdateGUI(int lvl) => GUIView.SetLevelCount(lvl);

    public void OnStartFightButtonClick() => EventAggregator.Post(this, new StartFightButtonPressedEvent());

    public void OnRestartLevelButtonClick() => EventAggregator.Post(this, new RestartLevelButtonPressedEvent());

    public void OnNextLevelButtonClick()
    {
        Log.Info("NextLevelButtonPressed");
        EventAggregator.Post(this, new NextLevelButtonPressedEvent());
    }
}
