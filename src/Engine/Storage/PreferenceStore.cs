using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Logging;

namespace Scrapline.Engine.Storage;

/// <summary>
/// The key-value preference store: text values by text keys, held in memory and kept in one JSON object file
/// ("preferences.json" in the <see cref="DataFolder"/>). The file is read once, when the store is loaded, and
/// written only by <see cref="Save"/> (and at quit once <see cref="AttachTo"/> was called), through
/// <see cref="SafeFile"/>, so the previous file survives as "preferences.json.bak".
/// </summary>
/// <remarks>
/// <see cref="Shared"/> is the store the game uses. The host sets it up at start (or the first use loads it from the
/// data folder); tests replace it with a store on their own folder and set it back to null when done, so the next
/// use loads afresh. Main thread only.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>Name of the store's file in the data folder.</summary>
    public const string FileName = "preferences.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is ours alone, never embedded in a web page: keep quotes and non-Latin text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);

    /// <summary>An empty store that will be written to <paramref name="filePath"/>; nothing is read.</summary>
    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
    }

    /// <summary>The file the store is written to.</summary>
    public string FilePath { get; }

    /// <summary>How many keys the store holds.</summary>
    public int Count => _values.Count;

    /// <summary>
    /// Reads the store from <paramref name="filePath"/> (default: "preferences.json" in the data folder), by the
    /// rules of <see cref="DamagedFileRecovery"/>: a missing file gives an empty store without a word; a damaged one
    /// is moved aside and its backup (or else what it still holds) is used, with one error line.
    /// </summary>
    public static PreferenceStore Load(string? filePath = null)
    {
        filePath ??= Path.Combine(DataFolder.Path, FileName);
        var store = new PreferenceStore(filePath);
        var read = DamagedFileRecovery.Read("Preference file", filePath, PreferenceFileDecoder.Instance);
        if (read.ErrorLine != null) Log.Error(read.ErrorLine);
        if (read.AsidePath != null) EngineFacade.SaveStatus.ReportDamagedFileKept(read.AsidePath, reset: read.Outcome != StoredFileOutcome.LoadedBackup);
        if (read.Value != null)
            foreach (var (key, value) in read.Value) store.SetString(key, value);
        return store;
    }

    /// <summary>Whether <paramref name="key"/> has a value.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Sets the value of <paramref name="key"/> in memory; <see cref="Save"/> writes it to the file.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = value;
    }

    /// <summary>Removes <paramref name="key"/>; returns whether it was there.</summary>
    public bool DeleteKey(string key)
    {
        if (!_values.Remove(key)) return false;
        _order.Remove(key);
        return true;
    }

    /// <summary>
    /// Writes every entry to the file in one crash-safe step. A failure (full disk, read-only folder) is logged by
    /// <see cref="SaveStatus"/> and leaves the old file as it was; returns whether the file was written.
    /// </summary>
    public bool Save()
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in _order) writer.WriteString(key, _values[key]);
            writer.WriteEndObject();
        }

        try
        {
            SafeFile.Write(FilePath, _buffer.WrittenSpan);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // SaveStatus has logged it and tells the player.
            return false;
        }
    }

    /// <summary>Writes the store to disk when <paramref name="lifecycle"/> reports that the app quits.</summary>
    public void AttachTo(IAppLifecycle lifecycle) => lifecycle.Quitting += OnQuitting;

    /// <summary>Stops saving at quit for <paramref name="lifecycle"/>.</summary>
    public void DetachFrom(IAppLifecycle lifecycle) => lifecycle.Quitting -= OnQuitting;

    private void OnQuitting() => Save();
}
