using Core.Events;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Storage;
using Xunit;

namespace Scrapline.Engine.Tests;

/// <summary>
/// The one reset every test starts and ends with: each piece of process-wide state a test can leave behind is back
/// at a launch's starting point afterwards. A piece the reset forgot would leak from one test into the next.
/// </summary>
public sealed class ProcessStateTests : ProcessStateTest
{
    /// <summary>One piece of process state: how a test leaves it, and whether it is back after the reset.</summary>
    public sealed record Piece(string Name, Func<object?> Dirty, Func<object?, bool> IsBack)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Piece> Pieces => new()
    {
        new Piece("the event hub's subscribers", () =>
        {
            var heard = new List<StorageEvent>();
            EventAggregator.Subscribe<StorageEvent>((_, e) => heard.Add(e));
            return heard;
        }, left =>
        {
            EventAggregator.Post(new object(), new StorageEvent());
            return ((List<StorageEvent>)left!).Count == 0;
        }),
        new Piece("the log capture", () => Log.Capture(), left =>
        {
            Log.Info("after the reset");
            return ((List<LogEntry>)left!).Count == 0;
        }),
        new Piece("the log's console echo", () => Log.WriteToConsole = true, _ => !Log.WriteToConsole),
        new Piece("the random seed", () =>
        {
            GameRandom.Seed(ProcessState.DefaultSeed);
            var fresh = Draws();
            GameRandom.Seed(99);
            Draws();
            return fresh;
        }, fresh => ((int[])fresh!).SequenceEqual(Draws())),
        new Piece("the data folder", () =>
        {
            var folder = ScratchFolder.Create("scrapline-reset-");
            DataFolder.Override(folder);
            return folder;
        }, folder =>
        {
            // Back to no override and no name: the program names the folder at start, so the path is not there yet.
            try { return DataFolder.Path != (string)folder!; }
            catch (InvalidOperationException) { return true; }
        }),
        new Piece("the shared preference store", () =>
        {
            var store = new PreferenceStore(Path.Combine(ScratchFolder.Create("scrapline-reset-"), PreferenceStore.FileName));
            EngineFacade.Preferences = store;
            return store;
        }, store =>
        {
            // A store left set is handed out as it is; a dropped one is loaded afresh from the (now unnamed) folder.
            try { return !ReferenceEquals(EngineFacade.Preferences, store); }
            catch (InvalidOperationException) { return true; }
        }),
        new Piece("the save status", () =>
        {
            EngineFacade.SaveStatus.ReportUnusableFolder(Path.Combine(Path.GetTempPath(), "scrapline-reset-nowhere"), new IOException("left over"));
            return null;
        }, _ => !EngineFacade.SaveStatus.IsFailing),
        new Piece("the storage hook", () => SafeFile.BeforeReplace = _ => throw new IOException("left over"), _ => SafeFile.BeforeReplace == null),
        new Piece("the engine facade", () =>
        {
            EngineFacade.Bind(new HeadlessHost().World);
            return null;
        }, _ => !EngineFacade.IsBound),
        new Piece("the main thread's synchronization context", () =>
        {
            new HeadlessHost().World.MainThread.Install();
            return SynchronizationContext.Current;
        }, _ => SynchronizationContext.Current == null),
        new Piece("what ends the process when raylib's window can't open", () =>
        {
            Action<string, int> recorder = (_, _) => { };
            RaylibTraceLog.Stop = recorder;
            return recorder;
        }, recorder => RaylibTraceLog.Stop != (Action<string, int>)recorder!),
        new Piece("where raylib's log lines go", () => RaylibTraceLog.Output = new MemoryStream(), stream => RaylibTraceLog.Output != stream),
        new Piece("the scratch folders", () => ScratchFolder.Create("scrapline-reset-"), folder => !Directory.Exists((string)folder!)),
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_reset_puts_each_piece_of_process_state_back(Piece piece)
    {
        var left = piece.Dirty();
        Assert.False(piece.IsBack(left), $"{piece.Name}: the set-up did not change it, so this case proves nothing");
        ProcessState.Reset();
        left = piece.Dirty();

        ProcessState.Reset();

        Assert.True(piece.IsBack(left), $"{piece.Name} is still as the last test left it");
    }

    private static int[] Draws() => Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1_000_000)).ToArray();
}
