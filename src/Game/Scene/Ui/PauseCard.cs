using System.Numerics;
using Core.UI;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Scrapline.Scene.Ui;

/// <summary>
/// Builds the pause overlay's card: the strong dim over the whole window and, in the middle, "PAUSED", RESUME, the
/// speaker and music switches and the hint, on an interface layer above every other.
/// </summary>
public static class PauseCard
{
    // Reference pixels the dim grows by past the reference area on each axis: more than any window's sides.
    private const float DimReach = 20000f;

    private static readonly Colour DimColour = Colour.Parse("#0B0B10").WithAlpha(0.78f);
    private static readonly Colour HintColour = Colour.Parse("#8A8178");

    /// <summary>
    /// Builds the overlay, hidden, on its own interface layer in <paramref name="world"/>, following
    /// <paramref name="lifecycle"/>'s pauses; its pair of sound switches joins <paramref name="switches"/>.
    /// </summary>
    public static PauseOverlay Build(World world, IAppLifecycle lifecycle, SoundSwitches switches)
    {
        var root = world.CreateObject("Pause Overlay");
        root.AddComponent(new UiLayer { SortOrder = PauseOverlay.SortOrder, CoversWindow = true, WorksWhileFrozen = true });
        var overlay = new PauseOverlay();

        var content = world.CreateObject("Content", root.Transform);
        var dim = world.CreateObject("Dim", content.Transform);
        var dimRect = dim.AddComponent(new UiRect { Stretch = true, Size = new Vector2(DimReach, DimReach) });
        // It takes the pointer, so nothing under it can be pressed while paused.
        dim.AddComponent(new Image(DimColour) { BlocksPointer = true });

        var card = UiStyle.Rect(content, "Card", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, PauseOverlay.CardSize);
        // Opaque: over the strong dim a see-through card would turn grey.
        UiStyle.Card(card.SceneObject, 30f).Colour = Colour.White;
        UiStyle.Text(card.SceneObject, "Title", PauseOverlay.TitleText, 60f, UiStyle.Ink, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(360, 76));
        var resume = UiStyle.Button(card.SceneObject, "Resume Button", PauseOverlay.ResumeText, UiStyle.Primary, UiStyle.PrimaryPressed,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 124), new Vector2(280, 86), 42f);

        const float switchSize = 60f;
        var sound = UiStyle.SoundSwitch(switches, card.SceneObject, "Sound Switch", music: false, switchSize);
        sound.Anchor = new Vector2(0.5f, 0f);
        sound.Position = new Vector2(-switchSize * 0.5f - 14f, 268);
        var music = UiStyle.SoundSwitch(switches, card.SceneObject, "Music Switch", music: true, switchSize);
        music.Anchor = new Vector2(0.5f, 0f);
        music.Position = new Vector2(switchSize * 0.5f + 14f, 268);
        var soundHint = UiStyle.Text(card.SceneObject, "Sound Hint", SoundSwitches.HintText, 17f, UiStyle.Ink, new Vector2(0.5f, 0f), new Vector2(0, 314), new Vector2(360, 26));
        switches.AddHint(soundHint.SceneObject);
        UiStyle.Text(card.SceneObject, "Hint", PauseOverlay.HintText, 20f, HintColour, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(360, 30));

        root.AddComponent(overlay);
        overlay.Bind(content, dimRect, card, resume, lifecycle);
        return overlay;
    }
}
