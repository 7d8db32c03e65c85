using System.Text.Json;
using Core.PlayerModule;
using Core.Storage;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;

namespace Scrapline.Fuzz;

/// <summary>
/// The preference file: the input is written as "preferences.json" into a scratch data folder and loaded by the real
/// preference store (its damage recovery included), then its board entry and its reward in flight are read as the
/// start reads them.
/// </summary>
/// <remarks>
/// Checked for every input: every error line names the file; bytes that are not one JSON object of text values get
/// exactly one error line and are kept aside unchanged, and bytes that are get none; the store writes back a file that
/// loads again without a word into the same file; a board entry that can't be read is told of by entry; a reward entry
/// is read without an escape, every line it writes names it, and it never yields more items than it holds. A start
/// ends with the reward entry gone from the file, whatever it held. The input's length picks what stands beside it:
/// no backup, a good backup, or the same bytes as the backup.
/// </remarks>
public sealed class PrefsTarget : IFuzzTarget
{
    /// <summary>A save at level 3, so a start puts the saved board back.</summary>
    public const string LevelThreeSave = """{"LevelProgression":{"CurrentLevel":3}}""";

    private static readonly Core.Templates ShippedTemplates = Scrapline.Scene.Content.ItemTemplateFactory.LoadTemplates(static (_, _) => { });

    private readonly FuzzFolder _folder = new("scrapline-fuzz-prefs-");
    private readonly byte[] _goodBackup;

    public PrefsTarget()
    {
        Seeds = MakeSeeds();
        _goodBackup = Seeds[1].Bytes;
    }

    public string Name => "prefs";

    public IReadOnlyList<FuzzInput> Seeds { get; }

    public int Starts { get; private set; }

    private string PrefsPath => _folder.File(PreferenceStore.FileName);

    public IReadOnlyList<string> Run(FuzzInput input, bool launch)
    {
        var backup = FuzzFolder.BackupFor(input.Bytes, _goodBackup);
        var kinds = Load(input.Bytes, backup);
        if (launch) kinds.AddRange(Launch(input.Bytes, backup));
        return kinds;
    }

    private List<string> Load(byte[] bytes, byte[]? backup)
    {
        ProcessState.Reset();
        _folder.WriteAlone(PreferenceStore.FileName, bytes, backup);
        var lines = Log.Capture();
        var path = PrefsPath;

        var store = PreferenceStore.Load(path);

        var errors = lines.Where(l => l.Level == LogLevel.Error).ToList();
        foreach (var line in lines.Where(l => l.Level != LogLevel.Info))
            FuzzCheckFailed.Unless(line.Text.Contains(path, StringComparison.Ordinal), $"a {line.Level} line does not name the preference file: {line.Text}");
        var whole = IsWholeTextObject(bytes);
        var aside = _folder.Aside(PreferenceStore.FileName);
        if (whole)
        {
            FuzzCheckFailed.Unless(errors.Count == 0, "a whole preference file was logged as damaged: " + string.Join(" | ", errors.Select(e => e.Text)));
            FuzzCheckFailed.Unless(aside.Length == 0, "a whole preference file was moved aside");
        }
        else
        {
            FuzzCheckFailed.Unless(errors.Count == 1, $"a damaged preference file wrote {errors.Count} error lines, not one");
            FuzzCheckFailed.Unless(aside.Length == 1, $"a damaged preference file left {aside.Length} files aside, not one");
            FuzzCheckFailed.Unless(File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes), "the preference file kept aside is not the damaged file as it was");
            FuzzCheckFailed.Unless(errors[0].Text.Contains(aside[0], StringComparison.Ordinal), $"the error line does not say where the damaged file went: {errors[0].Text}");
        }

        // The start reads the board from the store next; an entry it can't use is told of, never thrown.
        if (store.HasKey(ItemSaveDataJson.ItemsKey))
        {
            var before = lines.Count;
            ItemSaveDataJson.Read(store.GetString(ItemSaveDataJson.ItemsKey));
            foreach (var line in lines.Skip(before))
                FuzzCheckFailed.Unless(ItemsTarget.IsBoardLine(line.Text), $"reading the board wrote a line that names no entry: {line.Text}");
        }
        if (store.HasKey(RewardInFlight.Key)) CheckRewardEntry(store.GetString(RewardInFlight.Key), lines);
        var kinds = LogKinds.Of(lines, _folder.Path);

        // What the store holds is written back whole: the next launch loads it without a word, into the same file.
        lines.Clear();
        FuzzCheckFailed.Unless(store.Save(), "the store could not write its file back");
        var written = File.ReadAllBytes(path);
        FuzzCheckFailed.Unless(IsWholeTextObject(written), "the store wrote a file that is not one JSON object of texts");
        var again = PreferenceStore.Load(path);
        FuzzCheckFailed.Unless(lines.Count(l => l.Level == LogLevel.Error) == 0, "the file the store wrote back was damaged: " + string.Join(" | ", lines.Select(l => l.Text)));
        FuzzCheckFailed.Unless(again.Count == store.Count, $"the file written back holds {again.Count} entries, the store {store.Count}");
        again.Save();
        FuzzCheckFailed.Unless(File.ReadAllBytes(path).AsSpan().SequenceEqual(written), "loading and saving the written file changed it");
        return kinds;
    }

    /// <summary>Whether a line is about the reward in flight: the reader's own or the start's placing of it.</summary>
    public static bool IsRewardLine(string text) =>
        text.StartsWith($"Preference \"{RewardInFlight.Key}\"", StringComparison.Ordinal) || text.Contains("had not reached the board", StringComparison.Ordinal);

    private static void CheckRewardEntry(string text, List<LogEntry> lines)
    {
        var before = lines.Count;
        var entry = RewardInFlight.Read(text, ShippedTemplates.GetItemTemplate);
        foreach (var line in lines.Skip(before))
            FuzzCheckFailed.Unless(IsRewardLine(line.Text), $"reading the reward in flight wrote a line that does not name it: {line.Text}");
        FuzzCheckFailed.Unless(lines.Count - before <= 1, $"reading the reward in flight wrote {lines.Count - before} lines, not at most one");
        if (entry == null) return;
        FuzzCheckFailed.Unless(entry.Level >= 1, $"a reward in flight was read for level {entry.Level}");
        FuzzCheckFailed.Unless(entry.Items.Count <= text.Length / 20, $"a reward in flight of {text.Length} characters gave {entry.Items.Count} items");
    }

    /// <summary>Whether the bytes are one JSON object whose values are all texts: what the store reads whole.</summary>
    public static bool IsWholeTextObject(byte[] bytes)
    {
        using var document = StoredText.WholeObject(StoredText.Decode(bytes));
        return document != null && document.RootElement.EnumerateObject().All(m => m.Value.ValueKind == JsonValueKind.String);
    }

    private IEnumerable<string> Launch(byte[] bytes, byte[]? backup)
    {
        Starts++;
        using var start = GameStart.On(_folder.Path, () =>
        {
            _folder.WriteAlone(PreferenceStore.FileName, bytes, backup);
            File.WriteAllText(_folder.File(Player.FileName), LevelThreeSave);
        });
        start.CheckCopedWith("a start on a damaged preference file", PrefsPath);
        // Placed or not, the reward in flight is never left for a second start.
        FuzzCheckFailed.Unless(!File.Exists(PrefsPath) || !File.ReadAllText(PrefsPath).Contains(RewardInFlight.Key, StringComparison.Ordinal),
            "a start left the reward in flight in the preference file");
        return LogKinds.Of(start.Lines, _folder.Path).Select(k => "start " + k);
    }

    private IReadOnlyList<FuzzInput> MakeSeeds()
    {
        var boards = new[]
        {
            new Dictionary<string, string>(),
            new Dictionary<string, string> { [ItemSaveDataJson.ItemsKey] = ItemSaveDataJson.Write(ItemsTarget.SeedBoards[0]) },
            new Dictionary<string, string> { [ItemSaveDataJson.ItemsKey] = ItemSaveDataJson.Write(ItemsTarget.SeedBoards[1]), ["Sound"] = "on", ["Name"] = "Zoë \"Z\" 🚗" },
            new Dictionary<string, string> { ["Other"] = "", [ItemSaveDataJson.ItemsKey] = "[]" },
            // A reward whose end was saved (the start is at level 3), and one whose end was not.
            new Dictionary<string, string>
            {
                [ItemSaveDataJson.ItemsKey] = ItemSaveDataJson.Write(ItemsTarget.SeedBoards[0]),
                [RewardInFlight.Key] = """{"Level":3,"Items":[{"ItemType":"Gun","Stage":2},{"ItemType":"MeteorDevice","Stage":1},{"ItemType":"Wheel","Stage":5}]}""",
            },
            new Dictionary<string, string> { [RewardInFlight.Key] = """{"Level":4,"Items":[{"ItemType":"Shield","Stage":1}]}""" },
        };
        var seeds = new List<FuzzInput>();
        foreach (var board in boards)
        {
            ProcessState.Reset();
            _folder.Clear();
            var store = new PreferenceStore(PrefsPath);
            foreach (var (key, value) in board) store.SetString(key, value);
            store.Save();
            seeds.Add(new FuzzInput(PreferenceStore.FileName, File.ReadAllBytes(PrefsPath)));
        }
        ProcessState.Reset();
        return seeds;
    }

    public void Dispose() => _folder.Dispose();
}
