using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// The end-of-level window: a win content and a lose content, the roulette's area, and the next-level and restart
/// buttons. Which content is on is set by <see cref="ShowWinFinishUI"/> and <see cref="ShowFailedFinishUI"/>.
/// </summary>
public sealed class Finish_View : Component, IViewUI
{
    internal SceneObject _finishWindow = null!;
    internal SceneObject _winContent = null!;
    internal SceneObject _loseContent = null!;
    internal SceneObject _rouletteWrapp = null!;
    internal Button _nextLevelButton = null!;
    internal Button _restartLevelButton = null!;
    internal Label? _levelPlayedText;

    public Button NextLevelButton => _nextLevelButton;

    public Button RestartLevelButton => _restartLevelButton;

    public SceneObject FinishWindow => _finishWindow;

    public SceneObject WinContent => _winContent;

    public SceneObject LoseContent => _loseContent;

    public SceneObject RouletteWrapp => _rouletteWrapp;

    /// <summary>The label that names the level just played.</summary>
    public Label? LevelPlayedText => _levelPlayedText;

    /// <summary>Names the level just played ("LVL. 7"); nothing before any level has been played.</summary>
    public void SetLevelPlayed(int level)
    {
        if (_levelPlayedText == null) return;
        _levelPlayedText.Text = level > 0 ? GUI_View.LevelText(level) : "";
    }

    public void Show() => _finishWindow.SetActive(true);

    public void Hide() => _finishWindow.SetActive(false);

    public void ShowWinFinishUI()
    {
        _loseContent.SetActive(false);
        _winContent.SetActive(true);
        _rouletteWrapp.SetActive(true);
    }

    public void ShowFailedFinishUI()
    {
        _winContent.SetActive(false);
        _loseContent.SetActive(true);
        _rouletteWrapp.SetActive(true);
    }
}
