using BenchmarkDotNet.Attributes;
using Core.PlayerModule;
using Core.Storage;
using Scrapline.Engine.Storage;
using Scrapline.Engine.Timing;
using Scrapline.TestSupport;

namespace Scrapline.Bench;

/// <summary>
/// One save and one load of a typical save file (a player some levels in), and one write of the preference file
/// with a typical board. The save and the preference write include the flushes to disk that make them crash-safe;
/// <see cref="EncodeSave"/> shows the share of the save that is not disk time. The load is the whole asynchronous
/// read: from <c>Load</c> until the completion has come back through the main thread's queue.
/// </summary>
[MemoryDiagnoser]
public class PersistenceBenchmarks
{
    private readonly MainThreadQueue _mainThread = new();
    private string _folder = "";
    private Player _player = null!;
    private Player _reader = null!;
    private PreferenceStore _preferences = null!;
    private bool _loaded;

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        _folder = ScratchFolder.Create("scrapline-bench-");
        DataFolder.Override(_folder);

        _player = NewPlayer();
        _player.Wallet.AddMoney(MoneyType.Dollars, 1250);
        _player.Wallet.AddMoney(MoneyType.Gemstone, 35);
        _player.LevelProgression.SetLevelNumber(14);
        _player.GameplaySavedData.MergeTutorialCompleted = true;
        _player.Save();

        _reader = NewPlayer();
        _reader.OnLoadCompleteEvent += () => _loaded = true;

        _preferences = new PreferenceStore(Path.Combine(_folder, PreferenceStore.FileName));
        var board = new ItemSaveData[20];
        for (var i = 0; i < board.Length; i++) board[i] = new ItemSaveData(i % 2 == 0 ? "Gun" : "Shield", i % 5 + 1, i);
        _preferences.SetString(ItemSaveDataJson.ItemsKey, ItemSaveDataJson.Write(board));
    }

    [GlobalCleanup]
    public void Cleanup() => ProcessState.Reset();

    [Benchmark]
    public void Save() => _player.Save();

    [Benchmark]
    public string EncodeSave() => SaveDataJson.ToIndentedJson(_player.CollectData());

    [Benchmark]
    public void Load()
    {
        if (SynchronizationContext.Current != _mainThread) _mainThread.Install();
        _loaded = false;
        _reader.Load();
        // Spin without ever sleeping: a sleep's timer granularity (a millisecond or more) would be all this measures.
        var spin = new SpinWait();
        while (!_loaded)
        {
            _mainThread.Drain();
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    [Benchmark]
    public bool SavePreferences() => _preferences.Save();

    private static Player NewPlayer() =>
        new(new PrivacyPolicy(), new Settings(), new Wallet(), new LevelProgression(), new GameplaySavedData());
}
