using System.Numerics;
using Core.Gameplay;
using Core.UI;
using Scrapline.Engine.UI;
using Scrapline.Scene;
using Scrapline.Scene.Content;
using Scrapline.Scene.Ui;
using Xunit;

namespace Scrapline.Game.Tests.Screens;

/// <summary>
/// The merge stage at every window shape from 9:21 to 21:9, as the first launch shows it (the tutorial up, the sound
/// hint up): no piece of the merge panel or caption of the tutorial covers a cell, a part slot, the car or a tutorial
/// hand, everything lies inside the window, and a drag reaches every cell of the board.
/// </summary>
public sealed class MergeLayoutTests : ProcessStateTest
{
    // 9:21, 9:16, a small 9:16, 20:9, a tall 9:18, 16:9 and 21:9, and shapes between them: 9:19.5, square, just
    // under and at the width where the panel moves beside the board, 16:10 and a wide 21:9.
    public static TheoryData<int, int> Shapes => new()
    {
        { 456, 1064 }, { 540, 960 }, { 360, 640 }, { 432, 960 }, { 360, 1000 }, { 1280, 720 }, { 1260, 540 },
        { 443, 960 }, { 800, 800 }, { 950, 720 }, { 960, 720 }, { 1152, 720 }, { 2520, 1080 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_panel_covers_a_cell_a_slot_the_car_or_a_tutorial_hand(int width, int height)
    {
        var game = Game(width, height);
        var window = new UiBounds(0, 0, width, height);
        var layout = game.Screens.MergeLayout;
        var panels = new List<(string Name, UiBounds Bounds)>();
        foreach (var piece in layout.Pieces) panels.Add((piece.SceneObject.Name, piece.ScreenBounds));
        var tutorial = game.Board.Scene.Tutorial;
        var captions = TutorialView.Captions(tutorial).ToArray();

        var targets = new List<(string Name, UiBounds Bounds)>();
        foreach (var cell in game.Board.Board.Cells) targets.Add(($"cell {cell.Index}", CellRect(game, cell)));
        targets.Add(("the car", CarRect(game)));

        foreach (var (name, bounds) in panels.Concat(targets))
            Assert.True(Inside(window, bounds), $"{name} at {bounds} leaves the {width} × {height} window");
        foreach (var (panel, p) in panels)
            foreach (var (target, t) in targets)
                Assert.False(Overlap(p, t), $"{panel} at {p} covers {target} at {t} in a {width} × {height} window");

        // Each tutorial step in turn: its caption and its hand through a whole back-and-forth of its motion.
        for (var step = 0; step < tutorial.Stages.Count; step++)
        {
            foreach (var stage in tutorial.Stages) stage.Hide();
            tutorial.Stages[step].Show();
            game.Board.Host.Step();
            var caption = captions[step].ScreenBounds;
            Assert.True(Inside(window, caption), $"caption {step} at {caption} leaves the window");
            foreach (var (target, t) in targets)
                Assert.False(Overlap(caption, t), $"caption {step} at {caption} covers {target} at {t} in a {width} × {height} window");

            var hand = tutorial.Stages[step].Elements[0].GetComponentInChildren<TutorialHand>()!;
            var pointsAtFight = !hand.Glides;
            var frames = (int)MathF.Ceiling(2 * (hand.Glides ? TutorialHand.GlideTime : TutorialHand.TapTime) * 60) + 2;
            for (var frame = 0; frame < frames; frame++)
            {
                game.Board.Host.Step();
                var h = hand.SceneObject.GetComponent<UiRect>()!.ScreenBounds;
                Assert.True(Inside(window, h), $"the hand of step {step} at {h} leaves the {width} × {height} window");
                foreach (var (panel, p) in panels.Append(("caption", caption)))
                {
                    // The fight step's hand presses FIGHT itself.
                    if (pointsAtFight && panel == "Fight Button") continue;
                    Assert.False(Overlap(p, h), $"{panel} at {p} covers the hand of step {step} at {h} in a {width} × {height} window");
                }
                if (pointsAtFight) Assert.True(panels.Single(p => p.Name == "Fight Button").Bounds.Contains(hand.TargetScreenPoint), "the fight hand points beside FIGHT");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_bottom_band_has_air_between_the_board_s_slab_FIGHT_the_sound_hint_and_the_window_s_edge(int width, int height)
    {
        var game = Game(width, height);
        var layout = game.Screens.MergeLayout;
        Span<Vector3> corners = stackalloc Vector3[BoardLayout.SlabCornerCount];
        BoardLayout.FillSlabCorners(corners);
        var slab = Project(game, [.. corners]);
        foreach (var piece in new[] { layout.Fight, layout.Level, layout.Sound, layout.Music, layout.Hint })
        {
            var gap = Gap(piece.ScreenBounds, slab);
            Assert.True(gap >= 6f, $"{piece.SceneObject.Name} at {piece.ScreenBounds} is {gap:F1} px from the board's slab at {slab} in a {width} × {height} window");
        }

        var hint = layout.Hint.ScreenBounds;
        var edge = MathF.Min(MathF.Min(hint.X, hint.Y), MathF.Min(width - hint.Max.X, height - hint.Max.Y));
        Assert.True(edge >= 6f, $"the sound hint at {hint} is {edge:F1} px from the edge of a {width} × {height} window");
        // FIGHT as drawn, its shadow under it.
        var fight = layout.Fight.ScreenBounds;
        var shadow = UiStyle.ButtonShadow * fight.Height / MergePanel.FightButtonSize.Y;
        var drawn = new UiBounds(fight.X, fight.Y, fight.Width, fight.Height + shadow);
        Assert.True(Gap(hint, drawn) >= 3.5f, $"the sound hint at {hint} is {Gap(hint, drawn):F1} px from FIGHT drawn at {drawn} in a {width} × {height} window");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_piece_that_is_pressed_is_a_finger_sized_target(int width, int height)
    {
        var game = Game(width, height);
        foreach (var piece in game.Screens.MergeLayout.Pieces)
        {
            if (piece.SceneObject.GetComponent<Button>() == null) continue;
            var bounds = piece.ScreenBounds;
            // The smallest window (360 × 640) draws a 50 px switch at two thirds: 33 px, a fingertip still.
            Assert.True(bounds.Width >= 32 && bounds.Height >= 32, $"{piece.SceneObject.Name} is {bounds.Size} in a {width} × {height} window");
            Assert.Same(piece, game.Screens.Layer.HitTest(bounds.Centre));
        }
    }

    public static TheoryData<int, int> NarrowAndWide => new() { { 456, 1064 }, { 432, 960 }, { 360, 1000 }, { 540, 960 }, { 1260, 540 } };

    [Theory]
    [MemberData(nameof(NarrowAndWide))]
    public void A_drag_picks_an_item_up_and_drops_it_on_every_cell_of_the_board(int width, int height)
    {
        var game = Game(width, height);
        var board = game.Board;
        var item = board.Put(ItemType.Gun, 1, 12);
        // Row by row, the cell nearest the fight button last: every ordinary cell, each reached from the one before.
        for (var index = 0; index < BoardLayout.OrdinaryCellCount; index++)
        {
            if (index == item.Cell!.Index) continue;
            var from = item.Cell!;
            board.DragTo(from, board[index]);
            board.Settle();
            Assert.True(board[index].Item == item, $"at {width} × {height} the gun dragged from cell {from.Index} did not land on cell {index}: {string.Join(", ", board.Contents())}");
        }
    }

    private static ScreensFixture Game(int width, int height)
    {
        var game = ScreensFixture.Create(screen: new Vector2(width, height));
        game.Board.Host.Step(2);
        return game;
    }

    private static bool Inside(UiBounds outer, UiBounds inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    // How far apart two rectangles are along the axis that parts them most; negative where they overlap.
    private static float Gap(UiBounds a, UiBounds b) =>
        MathF.Max(MathF.Max(b.X - a.Max.X, a.X - b.Max.X), MathF.Max(b.Y - a.Max.Y, a.Y - b.Max.Y));

    private static bool Overlap(UiBounds a, UiBounds b) =>
        a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    // A cell's plate and the item standing on it, up to the top of the item's pick-up box.
    private static UiBounds CellRect(ScreensFixture game, Cell cell)
    {
        var half = BoardLayout.CellSizeOf(cell.Index) * 0.5f;
        var centre = cell.Transform.Position;
        var corners = new List<Vector3>();
        foreach (var y in new[] { 0f, ItemTemplateFactory.ColliderSize.Y })
            foreach (var x in new[] { -half, half })
                foreach (var z in new[] { -half, half })
                    corners.Add(centre + new Vector3(x, y, z));
        return Project(game, corners);
    }

    // The car's drop box, as its collider stands.
    private static UiBounds CarRect(ScreensFixture game)
    {
        var car = game.Board.Car;
        var box = car.SceneObject.GetComponent<Scrapline.Engine.Physics.BoxCollider>()!;
        var corners = new List<Vector3>();
        for (var corner = 0; corner < 8; corner++)
        {
            var local = box.Center + new Vector3(
                (corner & 1) == 0 ? -box.Size.X / 2 : box.Size.X / 2,
                (corner & 2) == 0 ? -box.Size.Y / 2 : box.Size.Y / 2,
                (corner & 4) == 0 ? -box.Size.Z / 2 : box.Size.Z / 2);
            corners.Add(Vector3.Transform(local, car.Transform.WorldMatrix));
        }
        return Project(game, corners);
    }

    private static UiBounds Project(ScreensFixture game, List<Vector3> corners)
    {
        var camera = game.Board.Camera;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var s = camera.WorldToScreenPoint(corner);
            var p = new Vector2(s.X, s.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return UiBounds.FromCorners(min, max);
    }
}
