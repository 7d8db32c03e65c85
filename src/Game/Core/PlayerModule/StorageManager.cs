using System.Text;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;

namespace Core.PlayerModule;

/// <summary>
/// The one place where text is written to and read from persistent storage: a file, read back asynchronously,
/// or the key-value preference store (<see cref="PreferenceStore.Shared"/>). The text is opaque here; its layout
/// belongs to the callers.
/// </summary>
/// <remarks>
/// File writes go through <see cref="SafeFile"/>: the old file stays whole until the new text is on disk, and the
/// previous file is kept as "&lt;name&gt;.bak". A failed write is logged once by <see cref="SaveStatus"/>, the player is
/// told on screen, and the game goes on with the old file.
/// A file read resumes on the thread that called <c>Load</c> through its <see cref="SynchronizationContext"/>; in
/// the game that is the main thread's queue, drained at the start of every frame.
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
                PreferenceStore.Shared.SetString(filePath, data);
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
                return PreferenceStore.Shared.GetString(filePath);
            case SavingPlace.File:
                LoadData(filePath, onComplete, onFailed);
                return "";
            default:
                return "";
        }
    }

    public void LoadData(string filePath, Action<string>? onComplete) => LoadData(filePath, onComplete, onFailed: null);

    public Task LoadDataAsync(string filePath, Action<string>? onComplete) => LoadDataAsync(filePath, onComplete, onFailed: null);

    public bool Exists(string filePath) => Exists(filePath, _savingPlace);

    public bool Exists(string filePath, SavingPlace place) => place switch
    {
        SavingPlace.File => File.Exists(filePath),
        SavingPlace.KeyValueStore => PreferenceStore.Shared.HasKey(filePath),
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

    private void LoadData(string filePath, Action<string>? onComplete, Action<Exception>? onFailed)
    {
        // Without a context the read would finish on a pool thread and hand game code to it.
        if (SynchronizationContext.Current is null)
            throw new InvalidOperationException(
                $"{nameof(StorageManager)} can't read '{filePath}': the calling thread has no SynchronizationContext " +
                "to resume on. Install the world's main-thread queue first (World.MainThread.Install()).");
        _ = LoadDataAsync(filePath, onComplete, onFailed);
    }

    private async Task LoadDataAsync(string filePath, Action<string>? onComplete, Action<Exception>? onFailed)
    {
        string text;
        StreamReader reader;
        try
        {
            var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.Asynchronous);
            reader = new StreamReader(stream, Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        }
        catch (Exception e) when (onFailed != null && e is IOException or UnauthorizedAccessException)
        {
            onFailed(e);
            return;
        }

        using (reader)
        {
            Log.Info("[" + nameof(StorageManager) + "][LoadDataAsync]");
            try
            {
                // The await resumes through the captured context: the main thread's queue in the game.
                text = await reader.ReadToEndAsync().ConfigureAwait(true);
            }
            catch (Exception e) when (onFailed != null && e is IOException or UnauthorizedAccessException)
            {
                onFailed(e);
                return;
            }
            onComplete?.Invoke(text);
        }
    }
}
