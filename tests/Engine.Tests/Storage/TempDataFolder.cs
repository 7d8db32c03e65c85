using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;

namespace Scrapline.Engine.Tests.Storage;

/// <summary>
/// A fresh data folder for one test: starts from <see cref="ProcessState.Reset"/>, points <see cref="DataFolder"/> at
/// the folder and captures the log; everything is put back and the folder removed on dispose.
/// </summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = Directory.CreateTempSubdirectory("scrapline-storage-").FullName;
        ProcessState.Reset();
        DataFolder.Override(Path);
        Lines = Log.Capture();
    }

    public string Path { get; }

    public List<LogEntry> Lines { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Files(string pattern) => Directory.GetFiles(Path, pattern);

    public IEnumerable<LogEntry> Errors => Lines.Where(l => l.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => Lines.Where(l => l.Level == LogLevel.Warning);

    public void Dispose()
    {
        ProcessState.Reset();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
