using Core.Storage;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;

namespace Core.PlayerModule;

/// <summary>
/// The player's data modules behind one object. The wallet, the level progression and the gameplay saved data
/// are written together as one indented JSON file, "playerData.json" in the data folder, and read back once per
/// launch; the settings and the privacy policy are not saved.
/// </summary>
/// <remarks>
/// <para>A load ends in exactly one <see cref="OnLoadCompleteEvent"/>: at once when nothing stands at the save path
/// (a backup alone is not read: deleting the save starts over), otherwise on the main thread once the asynchronous
/// read is done, whatever the path held.</para>
/// <para>Damage follows the storage's one set of rules (<see cref="DamagedFileRecovery"/>): a file that is empty,
/// zero-filled, not a whole JSON object, not a regular file, larger than 1 MiB or unreadable is moved aside to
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

    private const string FileLabel = "Save file";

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
            Log.Info($"Load requested while '{_path}' is still being read; the running read will complete it");
            return;
        }
        // Nothing there is a new player, and only that: the backup is never read in its place, so deleting the
        // save starts over for good.
        if (!StoredFileReader.IsPresent(_path))
        {
            RaiseOnLoadCompleteEvent();
            return;
        }
        _loading = true;
        new StorageManager(SavingPlace.File).Load(_path, SavingPlace.File, OnLoadComplete, OnLoadFailed);
    }

    private void RegisterStoragableDictionaries(params object[] objects)
    {
        foreach (var candidate in objects)
            if (candidate is IStoragableDictionary storagable) _storagablesDictionaries.Add(storagable);
    }

    private void OnLoadComplete(string data) => FinishLoad(StoredFileRead.Read(data));

    private void OnLoadFailed(Exception error) =>
        FinishLoad(error is FileNotFoundException ? StoredFileRead.Missing : StoredFileRead.Unusable(error.Message));

    /// <summary>Whatever the file held, ends in exactly one notification.</summary>
    private void FinishLoad(StoredFileRead main)
    {
        var rewrite = false;
        try
        {
            rewrite = LoadModules(DamagedFileRecovery.Recover(FileLabel, _path, main, SaveFileDecoder.Instance));
        }
        catch (Exception e)
        {
            // A module that fails on its entry must not leave the start-up waiting for ever.
            Log.Error($"{FileLabel} '{_path}' could not be loaded ({e.Message}); the game goes on with the values it has");
        }
        CompleteLoad(rewrite);
    }

    /// <summary>Hands the recovered entries to the modules and writes the one error line; returns whether to write the values back.</summary>
    private bool LoadModules(RecoveredFile<SaveFileData> read)
    {
        var parsed = read.Value ?? new SaveFileData();
        _loadDataDictionary = parsed;
        if (parsed.Count > 0)
            foreach (var module in _storagablesDictionaries) module.Load(parsed);

        var problems = parsed.Problems.Count == 0 ? "" : string.Join("; ", parsed.Problems);
        if (read.AsidePath != null) EngineFacade.SaveStatus.ReportDamagedFileKept(read.AsidePath, reset: read.Outcome != StoredFileOutcome.LoadedBackup || problems.Length > 0);
        if (read.ErrorLine != null)
        {
            Log.Error(problems.Length == 0 ? read.ErrorLine : $"{read.ErrorLine} (except: {problems})");
            return read.ShouldRewrite;
        }
        if (problems.Length == 0) return false;

        // A whole file with values of the wrong kind: the rest is used, and the file is kept for a look.
        var aside = SafeFile.MoveAside(read.Source);
        if (aside != null) EngineFacade.SaveStatus.ReportDamagedFileKept(aside, reset: true);
        Log.Error($"{FileLabel} '{read.Source}' has values that could not be read: {problems}; kept the other values; {DamagedFileRecovery.DescribeAside(aside)}");
        return aside != null;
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
}
