/*
 * Builds the panel as a full-size wrapper around one pill, and hands the wrapper and the pill's
 * label to the view that runs them.
 */
using System.Numerics;
using Core.UI;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>The runner-stage panel: "LVL. n" on a dark pill at the top centre.</summary>
internal static class RunnerPanel
{
    public static GUI_View Build(SceneObject layer)
    {
        var wrapper = UiStyle.Fill(layer, "Runner Panel").SceneObject;
        var pill = UiStyle.Rect(wrapper, "Level", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(230, 72)).SceneObject;
        // Radius 36 is half the pill's height of 72, which makes its ends fully round.
        pill.AddComponent(new Image(UiStyle.HealthBack.WithAlpha(0.55f), 36f));
        pill.AddComponent(new PopIn());
        // Starts empty; the view receives this label as its level text.
        var label = pill.AddComponent(new Label("", 50f, Colour.White) { ShadowColour = UiStyle.TextShadow });
        wrapper.SetActive(false);
        return wrapper.AddComponent(new GUI_View { _GUIWrapper = wrapper, _levelCountText = label });
    }
}
