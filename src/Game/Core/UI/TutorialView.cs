using System.Numerics;
using Core.Gameplay;
using Scrapline.Engine.Rendering;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Core.UI;

/// <summary>
/// Builds the first level's three tutorial steps on their own interface layer, each a caption bubble near the top
/// and a pointing hand, all hidden until the tutorial shows them: merge (the hand drags the start gun on cell 10 onto
/// its twin on cell 11), fit (from cell 11, where the merged gun stands, onto the car's gun slot) and fight (a tap on
/// the fight button).
/// </summary>
public static class TutorialView
{
    public const int SortOrder = 500;
    public const string MergeCaption = "Drag a gun onto its twin";
    public const string FitCaption = "Drag the gun onto the car";
    public const string FightCaption = "Tap FIGHT to ride!";

    /// <summary>Board cells of the first two start items, the guns the merge step points at.</summary>
    public const int MergeFromCell = 10;
    public const int MergeToCell = 11;

    private static readonly Vector3 AboveItem = new(0, 0.45f, 0);
    private static readonly Colour Ink = Colour.Parse("#2B2B33");
    private static readonly Colour Cuff = Colour.Parse("#4FA3F0");

    /// <summary>The tutorial and the hand of its fight step (the seam the fight button's builder points).</summary>
    public static (Tutorial Tutorial, TutorialHand FightHand) Build(World world, MergePlatform board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var root = world.CreateObject("Tutorial");
        root.AddComponent(new UiLayer { SortOrder = SortOrder, CoversWindow = true });

        var gunSlot = FindCell(board, ItemType.Gun);
        var merge = Step(world, root, "Merge", MergeCaption, out var mergeHand);
        mergeHand.Glide(board.GetCellByIndex(MergeFromCell).ItemAnchor, board.GetCellByIndex(MergeToCell).ItemAnchor, AboveItem);
        var fit = Step(world, root, "Fit", FitCaption, out var fitHand);
        fitHand.Glide(board.GetCellByIndex(MergeToCell).ItemAnchor, gunSlot.ItemAnchor, AboveItem);
        var fight = Step(world, root, "Fight", FightCaption, out var fightHand);
        var layout = world.LayoutSize;
        fightHand.PointAt(new Vector2(layout.X * 0.5f, layout.Y - 100f));
        // The fight button stands at the bottom edge: the hand reaches down onto it, so none of it leaves the window.
        fightHand.TapsFromAbove = true;

        var tutorial = root.AddComponent(new Tutorial { _tutorialStages = new[] { merge, fit, fight } });
        return (tutorial, fightHand);
    }

    /// <summary>The hints are drawn only while the merge panel is up.</summary>
    public static void ShowWithMergePanel(Tutorial tutorial, MergeUI_View mergePanel)
    {
        var root = tutorial.SceneObject;
        root.AddComponent(new ShownWith { Layer = root.GetComponent<UiLayer>()!, Target = mergePanel.Wrapper });
    }

    /// <summary>The caption bubble of each step, in step order.</summary>
    public static IEnumerable<UiRect> Captions(Tutorial tutorial)
    {
        foreach (var stage in tutorial.Stages)
            yield return stage.Elements[0].Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!;
    }

    private static Cell FindCell(MergePlatform board, ItemType type)
    {
        foreach (var cell in board.Cells)
            if (cell.ItemType == type) return cell;
        throw new InvalidOperationException($"The board has no {type} slot for the tutorial to point at.");
    }

    private static TutorialStage Step(World world, SceneObject root, string name, string caption, out TutorialHand hand)
    {
        var group = world.CreateObject($"Tutorial {name}", root.Transform, active: false);

        var bubble = world.CreateObject("Caption", group.Transform);
        // Placed with the merge panel (its layout takes the bubble once the panel is built).
        bubble.AddComponent(new UiRect { Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0, 94), Size = new Vector2(420, 52) });
        bubble.AddComponent(new Image(Colour.White.WithAlpha(0.95f), 26f) { ShadowColour = Colour.Parse("#00000033") });
        bubble.AddComponent(new Label(caption, 26f, Ink));

        var handObject = world.CreateObject("Hand", group.Transform);
        // The fingertip is the pivot: the hand points with it.
        handObject.AddComponent(new UiRect { Pivot = new Vector2(0.3f, 0.02f), Size = new Vector2(70, 108) });
        HandShape(world, handObject);
        hand = handObject.AddComponent(new TutorialHand());
        return new TutorialStage { Elements = new[] { group } };
    }

    // A white glove from rounded shapes: every shape once in ink, a little larger, then once in white on top, so the
    // outline goes round the whole hand and not round each piece.
    private static void HandShape(World world, SceneObject hand)
    {
        var shapes = new (Vector2 Position, Vector2 Size)[]
        {
            (new(12, 0), new(18, 58)),   // the pointing finger
            (new(28, 34), new(14, 30)),
            (new(40, 38), new(14, 28)),
            (new(52, 44), new(12, 24)),
            (new(0, 54), new(18, 30)),    // the thumb
            (new(8, 44), new(54, 46)),    // the palm
        };
        foreach (var (position, size) in shapes) Shape(world, hand, position - new Vector2(3), size + new Vector2(6), Ink);
        Shape(world, hand, new Vector2(11, 86), new Vector2(48, 22), Ink);
        foreach (var (position, size) in shapes) Shape(world, hand, position, size, Colour.White);
        Shape(world, hand, new Vector2(14, 89), new Vector2(42, 16), Cuff);
    }

    private static void Shape(World world, SceneObject hand, Vector2 position, Vector2 size, Colour colour)
    {
        var shape = world.CreateObject("Shape", hand.Transform);
        shape.AddComponent(new UiRect { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Position = position, Size = size });
        shape.AddComponent(new Image(colour, MathF.Min(size.X, size.Y) * 0.5f));
    }
}
