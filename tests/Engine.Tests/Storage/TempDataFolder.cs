using Scrapline.Engine.Logging;
using Scrapline.Engine.Storage;
using Scrapline.TestSupport;

namespace Scrapline.Engine.Tests.Storage;

/// <summary>
/// A fresh data folder for one test of a <see cref="Scrapline.TestSupport.ProcessStateTest"/>: points
/// <see cref="DataFolder"/> at it and captures the log; dispose removes the folder (the test's base puts the
/// process-wide state back).
/// </summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = ScratchFolder.Create("scrapline-storage-");
        DataFolder.Override(Path);
        Lines = Log.Capture();
    }

    public string Path { get; }

    public List<LogEntry> Lines { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Files(string pattern) => Directory.GetFiles(Path, pattern);

    public IEnumerable<LogEntry> Errors => Lines.Where(l => l.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => Lines.Where(l => l.Level == LogLevel.Warning);

    public void Dispose() => ScratchFolder.Delete(Path);
}
