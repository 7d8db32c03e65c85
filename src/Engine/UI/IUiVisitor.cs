namespace Scrapline.Engine.UI;

/// <summary>Receives the widgets of a layer in drawing order (parents before children, earlier siblings first).</summary>
internal interface IUiVisitor
{
    void Visit(UiRect rect, in UiFrame frame, UiBounds local);
}
