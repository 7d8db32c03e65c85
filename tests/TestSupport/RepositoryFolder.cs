namespace Scrapline.TestSupport;

/// <summary>The repository the tests were built from, found from the test's own output folder.</summary>
public static class RepositoryFolder
{
    /// <summary>The folder that holds Scrapline.sln above the running test's output.</summary>
    public static string Find()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        for (var dir = here; dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Scrapline.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (Scrapline.sln) was not found above " + here.FullName);
    }
}
