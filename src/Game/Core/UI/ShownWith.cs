using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// Draws an interface layer only while another object is shown: the tutorial's hints belong to the merge panel, so a
/// hint still waiting when the run starts (FIGHT pressed before the first merge) leaves the screen with the panel and
/// comes back with it at the next merge stage.
/// </summary>
public sealed class ShownWith : Component
{
    public UiLayer Layer { get; init; } = null!;

    public SceneObject Target { get; init; } = null!;

    protected override void OnAfterFrame() => Follow();

    protected override void OnFirstFrame() => Follow();

    private void Follow()
    {
        var shown = Target.ActiveInHierarchy && !Target.IsDestroyed;
        if (Layer.Enabled != shown) Layer.Enabled = shown;
    }
}
