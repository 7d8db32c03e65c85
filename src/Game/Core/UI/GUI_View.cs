using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>The runner-stage panel: the level label at the top of the screen.</summary>
public sealed class GUI_View : Component, IViewUI
{
    internal SceneObject _GUIWrapper = null!;
    internal Label _levelCountText = null!;

    // Level numbers already written, so a label that is set to the same level again allocates nothing.
    private int _shownLevel = int.MinValue;

    public SceneObject Wrapper => _GUIWrapper;

    public Label LevelCountText => _levelCountText;

    public void Show() => _GUIWrapper.SetActive(true);

    public void Hide() => _GUIWrapper.SetActive(false);

    public void SetLevelCount(int levelCount)
    {
        if (levelCount == _shownLevel) return;
        _shownLevel = levelCount;
        _levelCountText.Text = LevelText(levelCount);
    }

    /// <summary>"LVL. " and the level number: how every panel names a level.</summary>
    public static string LevelText(int levelCount) => "LVL. " + levelCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
