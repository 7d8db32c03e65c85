/*
 * Builds the runner stage's two readouts under one wrapper and passes the references to the
 * components that hold them. The level label goes to a GUI_View together with the wrapper, and the
 * fill image goes to a DistanceBar along with the car and the level objects. The label starts
 * empty, the bar starts at zero and the wrapper starts inactive, so the panel stays hidden until
 * the wrapper is switched on.
 */
using System.Numerics;
using Core.UI;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>The runner-stage panel: "LVL. n" on a dark pill at the top centre, and under it a thin bar of the way to the finish.</summary>
internal static class RunnerPanel
{
    public static readonly System.Numerics.Vector2 DistanceBarSize = new(220, 12);

    public static GUI_View Build(SceneObject layer, Core.Gameplay.Car car, Core.Gameplay.LevelObjects levelObjects)
    {
        var wrapper = UiStyle.Fill(layer, "Runner Panel").SceneObject;
        var pill = UiStyle.Rect(wrapper, "Level", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(230, 72)).SceneObject;
        pill.AddComponent(new Image(UiStyle.HealthBack.WithAlpha(0.55f), 36f));
        pill.AddComponent(new PopIn());
        var label = pill.AddComponent(new Label("", 50f, Colour.White) { ShadowColour = UiStyle.TextShadow });

        var back = UiStyle.Rect(wrapper, "Distance", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 104), DistanceBarSize).SceneObject;
        back.AddComponent(new Image(UiStyle.HealthBack.WithAlpha(0.55f), DistanceBarSize.Y * 0.5f) { OutlineColour = Colour.White.WithAlpha(0.8f), OutlineWidth = 2f });
        // Growing by -4 leaves 216 by 8 inside the 220 by 12 bar, two pixels in on each side; the
        // corner radius of 4 is half that height.
        var fill = UiStyle.Fill(back, "Done", -4f).SceneObject;
        var done = fill.AddComponent(new Image(UiStyle.Primary, (DistanceBarSize.Y - 4f) * 0.5f) { FillAmount = 0f });
        // The finish line's end of the bar: a small white flag post.
        var flag = UiStyle.Rect(back, "Finish", new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(16, 16)).SceneObject;
        flag.AddComponent(new Image(Colour.White, 8f) { OutlineColour = UiStyle.Ink, OutlineWidth = 2f });
        back.AddComponent(new DistanceBar { _fill = done, _car = car, _levelObjects = levelObjects });
        wrapper.SetActive(false);
        return wrapper.AddComponent(new GUI_View { _GUIWrapper = wrapper, _levelCountText = label });
    }
}
