using Xunit;

namespace Scrapline.TestSupport;

/// <summary>A theory that is skipped, with the reason, when the tests run as root: root may read any file.</summary>
public sealed class NotAsRootTheoryAttribute : TheoryAttribute
{
    public NotAsRootTheoryAttribute()
    {
        if (DamagedEntries.RunningAsRoot) Skip = "running as root makes a file without read permission readable";
    }
}
