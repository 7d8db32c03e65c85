using System.Text;
using System.Text.Json;
using Analytics;
using Core;
using Core.Gameplay;
using Core.PlayerModule;
using Core.States;
using Core.Storage;
using Core.UI;
using Microsoft.Extensions.DependencyInjection;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;

namespace Scrapline.Fuzz;

/// <summary>
/// The board entry ("Items" in the preference store): the input's text is put in the store of a game started at
/// level 3, and the init state's own board loading reads it (<see cref="ItemSaveDataJson.Read"/>, then the checks
/// that place each record on the real board).
/// </summary>
/// <remarks>
/// Checked for every input: text that is not JSON or not an array gives one error line and an empty board; an array
/// of n records gives one error line for every record not placed and an item for every other one; every line names
/// the entry or the record; the board as placed writes back an entry that reads again without a word. One game
/// serves many inputs (the board is emptied in between); it is started anew every <see cref="InputsPerGame"/>.
/// </remarks>
public sealed class ItemsTarget : IFuzzTarget
{
    public const int InputsPerGame = 250;

    /// <summary>Boards as the merge stage writes them.</summary>
    public static readonly ItemSaveData[][] SeedBoards =
    [
        [new("Gun", 1, 10), new("Gun", 1, 11), new("Shield", 1, 12)],
        [new("Gun", 3, 26), new("Shield", 2, 27), new("MeteorDevice", 1, 28), new("Wheel", 4, 25), new("Gun", 5, 0), new("Wheel", 2, 24)],
        [],
        [new("MeteorDevice", 2, 3), new("Shield", 5, 4), new("Shield", 5, 5), new("Wheel", 1, 6)],
    ];

    private readonly FuzzFolder _folder = new("scrapline-fuzz-items-");
    private GameStart? _game;
    private InitState? _init;
    private int _inputsOnGame;

    public string Name => "items";

    public int Starts { get; private set; }

    public IReadOnlyList<FuzzInput> Seeds { get; } =
        SeedBoards.Select(b => new FuzzInput(ItemSaveDataJson.ItemsKey, Encoding.UTF8.GetBytes(ItemSaveDataJson.Write(b)))).ToList();

    /// <summary>Whether <paramref name="text"/> is one of the lines about the board entry or one of its records.</summary>
    public static bool IsBoardLine(string text) =>
        text.StartsWith($"Preference \"{ItemSaveDataJson.ItemsKey}\"", StringComparison.Ordinal) ||
        text.StartsWith("Saved item skipped: ", StringComparison.Ordinal);

    /// <param name="launch">True starts a new game (and checks its start) for this input.</param>
    public IReadOnlyList<string> Run(FuzzInput input, bool launch)
    {
        if (_game == null || _inputsOnGame >= InputsPerGame || launch) StartGame();
        _inputsOnGame++;
        var game = _game!;
        var board = game.Scene!.MergePlatform;
        EmptyBoard(game);

        var text = Encoding.UTF8.GetString(input.Bytes);
        EngineFacade.Preferences.SetString(ItemSaveDataJson.ItemsKey, text);
        var lines = game.Lines;
        lines.Clear();

        _init!.LoadPlayerProgress();
        game.Host.Step();

        var placed = board.GetItems();
        foreach (var line in lines.Where(l => l.Level != LogLevel.Info))
            FuzzCheckFailed.Unless(IsBoardLine(line.Text), $"a {line.Level} line names neither the entry nor a record: {line.Text}");
        var errors = lines.Count(l => l.Level == LogLevel.Error);
        var records = RecordCount(text);
        if (records == null)
        {
            FuzzCheckFailed.Unless(errors == 1, $"an entry that is not a JSON array wrote {errors} error lines, not one");
            FuzzCheckFailed.Unless(placed.Count == 0, $"an entry that is not a JSON array put {placed.Count} items on the board");
        }
        else
        {
            FuzzCheckFailed.Unless(placed.Count + errors == records, $"of {records} records, {placed.Count} were placed and {errors} told of");
        }
        foreach (var item in placed)
        {
            FuzzCheckFailed.Unless(item.Stage >= 1, $"{item} was placed with a stage below 1");
            FuzzCheckFailed.Unless(item.Cell is { } cell && cell.Item == item, $"{item} is on the board but not in its cell");
        }

        // The board as placed is what the merge stage writes back; it must read again as it is.
        var saved = board.GetSaveData();
        var before = lines.Count;
        var reread = ItemSaveDataJson.Read(ItemSaveDataJson.Write(saved));
        FuzzCheckFailed.Unless(lines.Count == before && reread.SequenceEqual(saved), "the board written back does not read again as it was");

        return LogKinds.Of(lines, _folder.Path);
    }

    /// <summary>How many records an array entry holds; null when the text is not a JSON array.</summary>
    private static int? RecordCount(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Array ? document.RootElement.GetArrayLength() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void StartGame()
    {
        _game?.Dispose();
        Starts++;
        _game = GameStart.On(_folder.Path, () =>
        {
            _folder.Clear();
            File.WriteAllText(_folder.File(Player.FileName), PrefsTarget.LevelThreeSave);
        });
        _game.CheckCopedWith("the start the board entries are read in", _folder.Path);
        _inputsOnGame = 0;
        var services = _game.Scene!.GameScope.Services!;
        _init = new InitState(
            services.GetRequiredService<DragAndDrop>(),
            services.GetRequiredService<UIManager>(),
            services.GetRequiredService<ItemsSpawner>(),
            services.GetRequiredService<IPlayer>(),
            services.GetRequiredService<MergePlatform>(),
            services.GetRequiredService<FirebaseAnalyticManager>(),
            services.GetRequiredService<ILevelProgression>(),
            services.GetRequiredService<PlayerInput>(),
            services.GetRequiredService<RewardManager>(),
            services.GetRequiredService<Tutorial>());
    }

    private static void EmptyBoard(GameStart game)
    {
        foreach (var cell in game.Scene!.MergePlatform.Cells)
        {
            if (cell.Item is not { } item) continue;
            item.Destroy();
            cell.Free();
        }
        // Destroyed objects leave the scene at the end of the frame.
        game.Host.Step();
    }

    public void Dispose()
    {
        _game?.Dispose();
        _folder.Dispose();
    }
}
