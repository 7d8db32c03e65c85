using Core.PlayerModule;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;

namespace Scrapline.Fuzz;

/// <summary>
/// The save file: the input is written as "playerData.json" into a scratch data folder and read by the real player
/// (its asynchronous read, the damage recovery and the modules), on a headless host that hands the read back to its
/// main thread.
/// </summary>
/// <remarks>
/// Checked for every input: the load completes exactly once within a frame budget; every error line names the file;
/// bytes that are not a whole JSON object get one error line and are kept aside unchanged; whatever was logged as
/// damage is kept aside; and the next launch reads the values back without a word, equal to those in use. The
/// input's length picks what stands beside it: no backup, a good backup, or the same bytes as the backup.
/// </remarks>
public sealed class SaveTarget : IFuzzTarget
{
    private const int FrameBudget = 600;

    private static readonly PlayerValues GoodBackupValues = new(75, 3, 4, true);

    private readonly FuzzFolder _folder = new("scrapline-fuzz-save-");
    private readonly byte[] _goodBackup;

    public SaveTarget()
    {
        Seeds = MakeSeeds();
        _goodBackup = Written(GoodBackupValues);
    }

    public string Name => "save";

    public IReadOnlyList<FuzzInput> Seeds { get; }

    public int Starts { get; private set; }

    private string SavePath => _folder.File(Player.FileName);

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
        _folder.WriteAlone(Player.FileName, bytes, backup);
        DataFolder.Override(_folder.Path);
        var lines = Log.Capture();
        var values = LoadOnce(lines, out var damageLogged);

        var path = SavePath;
        var errors = lines.Where(l => l.Level == LogLevel.Error).ToList();
        foreach (var line in lines.Where(l => l.Level != LogLevel.Info))
            FuzzCheckFailed.Unless(line.Text.Contains(path, StringComparison.Ordinal), $"a {line.Level} line does not name the save file: {line.Text}");
        FuzzCheckFailed.Unless(errors.Count <= 1, $"one load wrote {errors.Count} error lines: {string.Join(" | ", errors.Select(e => e.Text))}");

        using (var whole = StoredText.WholeObject(StoredText.Decode(bytes)))
            FuzzCheckFailed.Unless(whole != null || damageLogged, "a save file that is not a whole JSON object was taken without an error line");

        var aside = _folder.Aside(Player.FileName);
        if (damageLogged)
        {
            FuzzCheckFailed.Unless(aside.Length == 1, $"a damaged save file left {aside.Length} files aside, not one");
            FuzzCheckFailed.Unless(File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes), "the save file kept aside is not the damaged file as it was");
            FuzzCheckFailed.Unless(errors[0].Text.Contains(aside[0], StringComparison.Ordinal), $"the error line does not say where the damaged file went: {errors[0].Text}");
        }
        else
        {
            FuzzCheckFailed.Unless(aside.Length == 0, "a save file read without an error was moved aside");
        }
        if (backup == _goodBackup && damageLogged && values != GoodBackupValues)
        {
            // A whole file whose values had the wrong kind is not damage the backup repairs; anything else is.
            FuzzCheckFailed.Unless(!errors[0].Text.Contains(" is damaged ", StringComparison.Ordinal), $"a damaged save with a good backup loaded {values}, not the backup's values");
        }

        var kinds = LogKinds.Of(lines, _folder.Path);

        // The next launch finds a good file: the values in use were written back when damage was found.
        lines.Clear();
        var again = LoadOnce(lines, out _);
        FuzzCheckFailed.Unless(!lines.Any(l => l.Level == LogLevel.Error), "the launch after a damaged save still found damage: " + string.Join(" | ", lines.Select(l => l.Text)));
        FuzzCheckFailed.Unless(again == values, $"the next launch read {again}, not the {values} the first one used");
        return kinds;
    }

    /// <summary>One player loaded on the folder: its values, and whether an error line was written.</summary>
    private static PlayerValues LoadOnce(List<LogEntry> lines, out bool damageLogged)
    {
        var before = lines.Count(l => l.Level == LogLevel.Error);
        using var host = new HeadlessHost();
        host.Bind();
        var player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(), new LevelProgression(), new GameplaySavedData());
        var notifications = 0;
        player.OnLoadCompleteEvent += () => notifications++;
        player.Load();
        for (var frame = 0; notifications == 0 && frame < FrameBudget; frame++) host.Step();
        FuzzCheckFailed.Unless(notifications > 0, $"the load did not complete within {FrameBudget} frames");
        host.Step(3);
        FuzzCheckFailed.Unless(notifications == 1, $"the load completed {notifications} times");
        FuzzCheckFailed.Unless(!player.IsLoading, "the player still says it is loading after its notification");
        EngineFacade.Reset();
        damageLogged = lines.Count(l => l.Level == LogLevel.Error) > before;
        return PlayerValues.Of(player);
    }

    private IEnumerable<string> Launch(byte[] bytes, byte[]? backup)
    {
        Starts++;
        using var start = GameStart.On(_folder.Path, () =>
        {
            _folder.WriteAlone(Player.FileName, bytes, backup);
        });
        start.CheckCopedWith("a start on a damaged save file", SavePath);
        return LogKinds.Of(start.Lines, _folder.Path).Select(k => "start " + k);
    }

    private byte[] Written(PlayerValues values)
    {
        ProcessState.Reset();
        _folder.Clear();
        DataFolder.Override(_folder.Path);
        var player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(), new LevelProgression(), new GameplaySavedData());
        values.ApplyTo(player);
        player.Save();
        var bytes = File.ReadAllBytes(SavePath);
        ProcessState.Reset();
        return bytes;
    }

    private IReadOnlyList<FuzzInput> MakeSeeds()
    {
        PlayerValues[] values = [PlayerValues.NewPlayer, new(120, 5, 3, true), new(int.MaxValue, 0, 12, false), new(0, 40, 2, true)];
        return values.Select(v => new FuzzInput(Player.FileName, Written(v))).ToList();
    }

    public void Dispose() => _folder.Dispose();
}
