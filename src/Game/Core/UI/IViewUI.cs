namespace Core.UI;

/// <summary>A panel of the screen overlay that can be shown and hidden as a whole.</summary>
public interface IViewUI
{
    void Show();

    void Hide();
}
