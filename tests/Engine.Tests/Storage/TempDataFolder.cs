using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;

namespace Scrapline.Engine.Tests.Storage;

/// <summary>
/// A fresh data folder for one test: points <see cref="DataFolder"/> at it, captures the log and drops the shared
/// preference store; everything is put back and the folder removed on dispose.
/// </summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = Directory.CreateTempSubdirectory("scrapline-storage-").FullName;
        DataFolder.Override(Path);
        PreferenceStore.Shared = null;
        SafeFile.BeforeReplace = null;
        Lines = Log.Capture();
    }

    public string Path { get; }

    public List<LogEntry> Lines { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Files(string pattern) => Directory.GetFiles(Path, pattern);

    public IEnumerable<LogEntry> Errors => Lines.Where(l => l.Level == LogLevel.Error);

    public void Dispose()
    {
        Log.StopCapture();
        SafeFile.BeforeReplace = null;
        PreferenceStore.Shared = null;
        DataFolder.Override(null);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
