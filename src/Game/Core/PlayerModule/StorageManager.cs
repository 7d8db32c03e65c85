using System.Text;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.Engine.Timing;

namespace Core.PlayerModule;

/// <summary>
/// The one place where text is written to and read from persistent storage: a file, read back asynchronously,
/// or the key-value preference store (<see cref="EngineFacade.Preferences"/>). The text is opaque here; its layout
/// belongs to the callers.
/// </summary>
/// <remarks>
/// File writes go through <see cref="SafeFile"/>: the old file stays whole until the new text is on disk, and the
/// previous file is kept as "&lt;name&gt;.bak". A failed write is logged once by <see cref="SaveStatus"/>, the player is
/// told on screen, and the game goes on with the old file.
/// A file read starts on the main thread and hands its outcome back through the main thread's queue, drained at
/// the start of every frame.
/// </remarks>
public class StorageManager
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly SavingPlace _savingPlace;

    public StorageManager(SavingPlace place)
    {
        _savingPlace = place;
    }

    public void Save(string filePath, string data) => Save(filePath, data, _savingPlace);

    public void Save(string filePath, string data, SavingPlace place)
    {
        switch (place)
        {
            case SavingPlace.File:
                SaveFile(filePath, data);
                break;
            case SavingPlace.KeyValueStore:
                EngineFacade.Preferences.SetString(filePath, data);
                break;
        }
    }

    public string Load(string filePath, Action<string>? onComplete) => Load(filePath, _savingPlace, onComplete);

    public string Load(string filePath, SavingPlace place, Action<string>? onComplete) =>
        Load(filePath, place, onComplete, onFailed: null);

    /// <summary>
    /// As <see cref="Load(string, SavingPlace, Action{string})"/>; for a file, <paramref name="onFailed"/> hears (on
    /// the same thread as <paramref name="onComplete"/> would) when the file can't be opened or read, so a caller
    /// that waits for the content is never left waiting.
    /// </summary>
    public string Load(string filePath, SavingPlace place, Action<string>? onComplete, Action<Exception>? onFailed)
    {
        switch (place)
        {
            case SavingPlace.KeyValueStore:
                return EngineFacade.Preferences.GetString(filePath);
            case SavingPlace.File:
                LoadData(filePath, onComplete, onFailed);
                return "";
            default:
                return "";
        }
    }

    public void LoadData(string filePath, Action<string>? onComplete) => LoadData(filePath, onComplete, onFailed: null);

    /// <summary>
    /// The asynchronous file read. Must be started on the main thread (its queue installed as the synchronization
    /// context): <paramref name="onComplete"/> runs there, in a later frame, never on a pool thread. The task ends
    /// once it has run; it fails, without a callback or a log line, when the file can't be opened or read.
    /// </summary>
    public Task LoadDataAsync(string filePath, Action<string>? onComplete) => LoadDataAsync(filePath, onComplete, onFailed: null);

    public bool Exists(string filePath) => Exists(filePath, _savingPlace);

    public bool Exists(string filePath, SavingPlace place) => place switch
    {
        SavingPlace.File => File.Exists(filePath),
        SavingPlace.KeyValueStore => EngineFacade.Preferences.HasKey(filePath),
        _ => false,
    };

    private static void SaveFile(string filePath, string data)
    {
        try
        {
            SafeFile.Write(filePath, Utf8NoBom.GetBytes(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // SaveStatus has logged the failure (saying whether a previous file is kept) and tells the player.
            return;
        }
        Log.Info("Saving complete");
    }

    private void LoadData(string filePath, Action<string>? onComplete, Action<Exception>? onFailed) =>
        _ = LoadDataAsync(filePath, onComplete, onFailed);

    /// <remarks>
    /// Opening is done at once and never blocks (a pipe or a folder in the file's place fails here); only a regular
    /// file within <see cref="StoredFileReader.MaxBytes"/> is read, on a pool thread, and its text handed over
    /// through the main thread's queue. Every outcome, failures included, reaches the caller through that queue.
    /// </remarks>
    private Task LoadDataAsync(string filePath, Action<string>? onComplete, Action<Exception>? onFailed)
    {
        // Without the main thread's queue the read would finish on a pool thread and hand game code to it.
        if (MainThreadQueue.OfThisThread is not { } mainThread)
            throw new InvalidOperationException(
                $"{nameof(StorageManager)} can't read '{filePath}': the calling thread has no main-thread queue " +
                "to resume on. Bind the host that runs the world first (host.Bind() installs its main-thread queue).");

        var done = new TaskCompletionSource();
        var file = StoredFileReader.Open(filePath, StoredFileReader.MaxBytes, out var failure);
        if (file == null)
        {
            mainThread.Post(_ => Fail(done, ToException(filePath, failure), onFailed), null);
            return done.Task;
        }

        Log.Info("[" + nameof(StorageManager) + "][LoadDataAsync]");
        mainThread.RunInBackground(
            () =>
            {
                using (file) return file.ReadText();
            },
            read =>
            {
                if (read.Kind != StoredFileReadKind.Read)
                {
                    Fail(done, ToException(filePath, read), onFailed);
                    return;
                }
                try
                {
                    onComplete?.Invoke(read.Text);
                    done.SetResult();
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            });
        return done.Task;
    }

    private static void Fail(TaskCompletionSource done, Exception error, Action<Exception>? onFailed)
    {
        done.SetException(error);
        onFailed?.Invoke(error);
    }

    private static Exception ToException(string filePath, StoredFileRead read) =>
        read.Kind == StoredFileReadKind.Missing
            ? new FileNotFoundException($"'{filePath}' does not exist", filePath)
            : new IOException(read.Damage);
}
