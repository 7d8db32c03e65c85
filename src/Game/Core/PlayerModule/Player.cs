using System.Text;
using System.Text.Json;
using Core.Storage;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;

namespace Core.PlayerModule;

/// <summary>
/// The player's data modules behind one object. The wallet, the level progression and the gameplay saved data
/// are written together as one indented JSON file, "playerData.json" in the data folder, and read back once per
/// launch; the settings and the privacy policy are not saved.
/// </summary>
/// <remarks>
/// <para>A load ends in exactly one <see cref="OnLoadCompleteEvent"/>: at once when there is no save file (and no
/// backup), otherwise on the main thread once the asynchronous read is done, whatever the file held.</para>
/// <para>A file that is empty, zero-filled or not a whole JSON object is damaged: it is moved aside to
/// "playerData.json.corrupt-&lt;UTC time&gt;", and the backup that every save keeps ("playerData.json.bak") is loaded
/// instead when it is good; otherwise the whole entries that could still be read are kept. A file whose entries have
/// values of the wrong kind loads everything else and is moved aside too. Either way one error line names the file
/// and the problem, and the values in use are written back at once so the next launch finds a good file.</para>
/// <para>A save requested while the read is running (the app paused during start-up) is deferred until the read has
/// finished, so the stored progress is never replaced by start values.</para>
/// </remarks>
public class Player : IPlayer
{
    public const string FileName = "playerData.json";

    // Per instance rather than per class, so a test or tool that points the data folder elsewhere gets its own file.
    private readonly string _path;
    private readonly OrderedDictionary<string, object> _saveDataDictionary = new(StringComparer.Ordinal);
    private readonly List<IStoragableDictionary> _storagablesDictionaries = new();
    private SaveFileData _loadDataDictionary = new();
    private bool _loading;
    private bool _saveDeferred;

    public Player(IPrivacyPolicy policy, ISettings settings, IWallet wallet, ILevelProgression levelProgression, GameplaySavedData gameplaySavedData)
    {
        _path = DataFolder.Path + "/" + FileName;
        Policy = policy;
        Settings = settings;
        Wallet = wallet;
        LevelProgression = levelProgression;
        GameplaySavedData = gameplaySavedData;
        RegisterStoragableDictionaries(policy, settings, wallet, levelProgression, gameplaySavedData);
    }

    public event Action? OnLoadCompleteEvent;

    public GameplaySavedData GameplaySavedData { get; }

    public IPrivacyPolicy Policy { get; }

    public ISettings Settings { get; }

    public IWallet Wallet { get; }

    public ILevelProgression LevelProgression { get; }

    /// <summary>The full path of the save file.</summary>
    public string SavePath => _path;

    /// <summary>True from the start of a load that reads a file until its completion notification.</summary>
    public bool IsLoading => _loading;

    /// <summary>Refills and returns the one dictionary the save is encoded from: one entry per storable module.</summary>
    public IDictionary<string, object> CollectData()
    {
        _saveDataDictionary.Clear();
        foreach (var module in _storagablesDictionaries) module.Save(_saveDataDictionary);
        return _saveDataDictionary;
    }

    /// <summary>Rewrites the whole save file with the current values, synchronously.</summary>
    public void Save()
    {
        if (_loading)
        {
            if (!_saveDeferred)
                Log.Info($"Save requested while '{_path}' is still being read; deferred until the read completes so the stored progress is kept");
            _saveDeferred = true;
            return;
        }
        new StorageManager(SavingPlace.File).Save(_path, SaveDataJson.ToIndentedJson(CollectData()));
    }

    public void Load() => LoadPlayerData();

    public void LoadPlayerData()
    {
        if (_loading)
        {
            Log.Info($"Load requested while '{_path}' is already being read; the running read will complete it");
            return;
        }
        var storage = new StorageManager(SavingPlace.File);
        if (storage.Exists(_path))
        {
            _loading = true;
            storage.Load(_path, SavingPlace.File, OnLoadComplete, OnLoadFailed);
            return;
        }

        var backup = SafeFile.BackupPathOf(_path);
        if (storage.Exists(backup))
        {
            _loading = true;
            Log.Info($"Save file '{_path}' is missing; reading its backup '{backup}'");
            ReadBackup(damaged: null);
            return;
        }

        RaiseOnLoadCompleteEvent();
    }

    private void RegisterStoragableDictionaries(params object[] objects)
    {
        foreach (var candidate in objects)
            if (candidate is IStoragableDictionary storagable) _storagablesDictionaries.Add(storagable);
    }

    private void OnLoadComplete(string data)
    {
        if (TryParse(data, out var parsed, out var damage))
        {
            LoadModules(parsed, _path, fromBackup: false);
            return;
        }
        ReadBackup(new DamagedFile(_path, data, damage, SafeFile.MoveAside(_path)));
    }

    private void OnLoadFailed(Exception error) =>
        ReadBackup(new DamagedFile(_path, "", "it could not be read: " + error.Message, SafeFile.MoveAside(_path)));

    private void ReadBackup(DamagedFile? damaged)
    {
        var backup = SafeFile.BackupPathOf(_path);
        var storage = new StorageManager(SavingPlace.File);
        if (damaged != null && !storage.Exists(backup))
        {
            Salvage(damaged, "there is no backup");
            return;
        }
        storage.Load(
            backup,
            SavingPlace.File,
            text => OnBackupLoadComplete(text, damaged),
            error => OnBackupLoadFailed("it could not be read: " + error.Message, "", damaged));
    }

    private void OnBackupLoadComplete(string text, DamagedFile? damaged)
    {
        if (!TryParse(text, out var parsed, out var backupDamage))
        {
            OnBackupLoadFailed(backupDamage, text, damaged);
            return;
        }
        var backup = SafeFile.BackupPathOf(_path);
        if (damaged != null)
            Log.Error($"Save file '{_path}' is damaged ({damaged.Damage}); {damaged.AsideText}; loaded the backup '{backup}'");
        LoadModules(parsed, backup, fromBackup: true);
    }

    private void OnBackupLoadFailed(string backupDamage, string backupText, DamagedFile? damaged)
    {
        var backup = SafeFile.BackupPathOf(_path);
        if (damaged == null)
        {
            // The save file was missing, so the backup is all there is: keep what it still gives.
            Salvage(new DamagedFile(backup, backupText, backupDamage, SafeFile.MoveAside(backup)), $"the save file '{_path}' is missing");
            return;
        }
        Salvage(damaged, $"the backup '{backup}' is damaged too ({backupDamage})");
    }

    private void Salvage(DamagedFile damaged, string backupNote)
    {
        var parsed = SalvageWholeEntries(damaged.Text);
        _loadDataDictionary = parsed;
        foreach (var module in _storagablesDictionaries) module.Load(parsed);
        var kept = parsed.Count == 0 ? "no values could be read" : "kept the values of " + string.Join(", ", parsed.Keys.Select(k => "\"" + k + "\""));
        var problems = parsed.Problems.Count == 0 ? "" : " (except: " + string.Join("; ", parsed.Problems) + ")";
        Log.Error($"Save file '{damaged.Path}' is damaged ({damaged.Damage}); {backupNote}; {kept}{problems}; {damaged.AsideText}");
        CompleteLoad(rewrite: damaged.Aside != null);
    }

    private void LoadModules(SaveFileData parsed, string source, bool fromBackup)
    {
        _loadDataDictionary = parsed;
        if (parsed.Count > 0)
            foreach (var module in _storagablesDictionaries) module.Load(parsed);

        var rewrite = fromBackup;
        if (parsed.Problems.Count > 0)
        {
            var aside = SafeFile.MoveAside(source);
            Log.Error($"Save file '{source}' has values that could not be read: {string.Join("; ", parsed.Problems)}; kept the other values; {DamagedFile.DescribeAside(aside)}");
            rewrite = aside != null;
        }
        CompleteLoad(rewrite);
    }

    private void CompleteLoad(bool rewrite)
    {
        _loading = false;
        if (_saveDeferred)
        {
            _saveDeferred = false;
            Log.Info("Writing the save that was deferred while loading");
            rewrite = true;
        }
        // Written back at once, so a crash before the next save can't bring the damaged file's loss back.
        if (rewrite) Save();
        RaiseOnLoadCompleteEvent();
    }

    private void RaiseOnLoadCompleteEvent() => OnLoadCompleteEvent?.Invoke();

    private static bool TryParse(string text, out SaveFileData parsed, out string damage)
    {
        parsed = new SaveFileData();
        damage = "";
        if (SafeFile.LooksUnwritten(text))
        {
            damage = text.Length == 0 ? "it is empty" : "it holds no data, only blank or zero characters";
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                damage = $"it holds {SaveDataJson.Describe(root)} instead of a JSON object";
                return false;
            }
            foreach (var member in root.EnumerateObject()) parsed[member.Name] = member.Value.Clone();
            return true;
        }
        catch (JsonException e)
        {
            damage = "it is not valid JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The top-level entries of a damaged file whose values are whole, up to the first fault: a save cut off in its
    /// last entry still gives the entries before it.
    /// </summary>
    private static SaveFileData SalvageWholeEntries(string text)
    {
        var found = new SaveFileData();
        var bytes = Encoding.UTF8.GetBytes(text);
        // Not the final block: running out of data ends the walk quietly instead of throwing.
        var reader = new Utf8JsonReader(bytes, isFinalBlock: false, state: default);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return found;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                if (!reader.Read()) break;
                var start = (int)reader.TokenStartIndex;
                if (!reader.TrySkip()) break;
                var end = (int)reader.BytesConsumed;
                using var entry = JsonDocument.Parse(bytes.AsMemory(start, end - start));
                found[name] = entry.RootElement.Clone();
            }
        }
        catch (JsonException)
        {
            // The first fault ends the walk; what was whole before it is kept.
        }
        return found;
    }

    private sealed record DamagedFile(string Path, string Text, string Damage, string? Aside)
    {
        public string AsideText => DescribeAside(Aside);

        public static string DescribeAside(string? aside) =>
            aside != null ? $"moved it to '{aside}'" : "it could not be moved aside";
    }
}
