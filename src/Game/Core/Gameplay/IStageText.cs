namespace Core.Gameplay;

/// <summary>The text label over an item that shows its stage number.</summary>
public interface IStageText
{
    void SetText(string text);
}
