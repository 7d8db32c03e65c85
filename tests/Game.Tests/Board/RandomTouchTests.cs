using System.Numerics;
using System.Text;
using Core.Gameplay;
using Core.PlayerModule;
using Scrapline.Engine.Storage;
using Scrapline.Game.Tests.Startup;
using Xunit;

namespace Scrapline.Game.Tests.Board;

/// <summary>
/// A player who touches anywhere at any time: presses, moves and releases at random screen points (on items, on
/// cells, off the board, off the screen), short and long holds, window resizes in between. The real game must
/// take all of it without an error, and the board must stay whole: no item lost or doubled, every item standing
/// on the cell that holds it, part slots holding only their own type, and merges the only thing that changes
/// what the board is worth. What the touches leave is what the next launch finds.
/// </summary>
public sealed class RandomTouchTests : ProcessStateTest
{
    private const int Actions = 600;

    // A crowded board of a later level: equal pairs next to each other, parts fitted, a few cells left free.
    internal static readonly string SavedBoard = BuildBoard();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Any_touches_leave_the_board_whole_and_log_no_error(int seed)
    {
        using var game = HeadlessGame.Start(folder =>
        {
            File.WriteAllText(Path.Combine(folder, Player.FileName), "{ \"LevelProgression\": { \"CurrentLevel\": 3 } }");
            File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), SavedBoard);
        });
        game.StepUntil(() => game.Flow.Contains("Prepare -> MergeStage"), "the merge stage");
        var board = game.Scene.MergePlatform;
        var worth = Worth(board);
        var before = game.Board();
        Assert.Equal(20, board.GetItems().Count);

        var random = new Random(seed);
        var host = game.Host;
        var trail = new StringBuilder();
        var down = false;
        for (var action = 0; action < Actions; action++)
        {
            // One pointer, as a mouse or a single finger gives it: a press only while up, a release only while down.
            var point = PickPoint(random, game);
            switch (random.Next(5))
            {
                case 0:
                case 1 when !down:
                    if (down)
                    {
                        var at = random.Next(2) == 0 ? point : (Vector2?)null;
                        host.Release(at);
                        trail.Append(at is null ? "release; " : $"release at {point}; ");
                    }
                    else
                    {
                        host.Press(point);
                        trail.Append($"press {point}; ");
                    }
                    down = !down;
                    break;
                case 1:
                case 2:
                case 3:
                    host.Move(point);
                    trail.Append($"move {point}; ");
                    break;
                default:
                    host.ScreenSize = new Vector2(random.Next(240, 1600), random.Next(240, 1600));
                    trail.Append($"screen {host.ScreenSize}; ");
                    break;
            }
            var frames = random.Next(0, 25);
            host.Step(frames);
            trail.Append($"{frames} frames; ");
        }
        if (down) host.Release();
        host.Run(2f);

        var context = $"seed {seed}: {trail}";
        Assert.True(game.Errors.Length == 0, $"{string.Join(" | ", game.Errors.Select(e => e.Text))} after {context}");
        CheckWhole(board, context);
        Assert.Equal(worth, Worth(board));
        // The touches did reach the board: items were moved or merged.
        var after = game.Board();
        Assert.NotEqual(before, after);

        // And the board as the touches left it is the board of the next launch.
        using var next = game.Relaunch();
        next.StepUntil(() => next.Flow.Contains("Prepare -> MergeStage"), "the next launch's merge stage");
        Assert.Equal(after, next.Board());
    }

    private static void CheckWhole(MergePlatform board, string context)
    {
        var seen = new HashSet<Item>();
        foreach (var cell in board.Cells)
        {
            var item = cell.Item;
            Assert.True(cell.IsFree == (item == null), $"{cell}: free flag {cell.IsFree} with item {item} after {context}");
            if (item == null) continue;
            Assert.False(item.IsDestroyed, $"{cell} holds a destroyed {item} after {context}");
            Assert.True(seen.Add(item), $"{item} stands on two cells after {context}");
            Assert.Same(cell, item.Cell);
            Assert.True(cell.ItemType == ItemType.Default || cell.ItemType == item.ItemConfig.ItemType, $"{item} on {cell} after {context}");
            var offset = Vector3.Distance(item.Transform.Position, cell.getItemTransform().Position);
            Assert.True(offset < 0.01f, $"{item} stands {offset} away from {cell} after {context}");
        }
        Assert.Equal(seen.Count, board.GetItems().Count);
    }

    // Two equal items make one of the next stage, so per type the sum of 2^(stage - 1) only changes if an item
    // is lost, doubled or changed by something other than a merge.
    private static string Worth(MergePlatform board)
    {
        var worth = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var item in board.GetItems())
        {
            var type = item.ItemConfig.ItemType.ToString();
            worth[type] = worth.GetValueOrDefault(type) + (1L << (item.Stage - 1));
        }
        return string.Join(", ", worth.Select(w => $"{w.Key} {w.Value}"));
    }

    // Mostly over items and cells, where drags happen; now and then anywhere, off the screen included.
    // The touches stay off the FIGHT button: a press there starts the run, whose rewards change the board's worth on
    // purpose (the level loop's own tests play that path).
    private static Vector2 PickPoint(Random random, HeadlessGame game)
    {
        var fight = game.Scene.Screens.FightButton;
        while (true)
        {
            var point = AnyPoint(random, game);
            if (!fight.ContainsScreenPoint(point)) return point;
        }
    }

    private static Vector2 AnyPoint(Random random, HeadlessGame game)
    {
        var screen = game.Host.ScreenSize;
        var cells = game.Scene.MergePlatform.Cells;
        switch (random.Next(4))
        {
            case 0:
            case 1:
                var cell = cells[random.Next(cells.Count)];
                var lifted = cell.getItemTransform().Position + new Vector3(0, random.Next(2) == 0 ? 0.4f : 0f, 0);
                var s = game.Scene.Camera.WorldToScreenPoint(lifted);
                return new Vector2(s.X, s.Y) + new Vector2(random.Next(-15, 16), random.Next(-15, 16));
            case 2:
                return new Vector2((float)random.NextDouble() * screen.X, (float)random.NextDouble() * screen.Y);
            default:
                return new Vector2(random.Next(-300, (int)screen.X + 300), random.Next(-300, (int)screen.Y + 300));
        }
    }

    private static string BuildBoard()
    {
        var records = new List<string>();
        void Add(string type, int stage, int cell) => records.Add($"{{\"ItemType\":\"{type}\",\"Stage\":{stage},\"CellIndex\":{cell}}}");
        string[] types = ["Gun", "Shield", "Wheel", "MeteorDevice"];
        for (var cell = 0; cell < 16; cell++) Add(types[cell / 2 % 4], cell / 8 + 1, cell);
        Add("Gun", 6, 20);
        Add("Gun", 6, 21);
        Add("Wheel", 2, 25);
        Add("Shield", 1, 27);
        var items = "[" + string.Join(",", records) + "]";
        return "{ \"Items\": " + System.Text.Json.JsonSerializer.Serialize(items) + " }";
    }
}
