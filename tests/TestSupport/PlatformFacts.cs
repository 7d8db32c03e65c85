using System.Runtime.InteropServices;
using Xunit;

namespace Scrapline.TestSupport;

/// <summary>Where the tests run, for the tests that need the shipped linux-x64 raylib or a virtual screen.</summary>
public static class TestPlatform
{
    /// <summary>Linux on x86-64: the system whose raylib build the tests look into.</summary>
    public static bool IsLinuxX64 => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    /// <summary>Whether an X virtual frame buffer (Xvfb) can be started: CI installs it.</summary>
    public static bool HasXvfb => FindOnPath("Xvfb") != null;

    /// <summary>The full path of <paramref name="program"/> on PATH, or null.</summary>
    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}

/// <summary>A fact that is skipped, with the reason, anywhere but Linux on x86-64.</summary>
public sealed class LinuxX64FactAttribute : FactAttribute
{
    public LinuxX64FactAttribute()
    {
        if (!TestPlatform.IsLinuxX64) Skip = "looks into the linux-x64 build of raylib";
    }
}

/// <summary>A theory that is skipped, with the reason, anywhere but Linux on x86-64.</summary>
public sealed class LinuxX64TheoryAttribute : TheoryAttribute
{
    public LinuxX64TheoryAttribute()
    {
        if (!TestPlatform.IsLinuxX64) Skip = "looks into the linux-x64 build of raylib";
    }
}

/// <summary>A fact that is skipped, with the reason, where no Xvfb can be started (the CI script installs it).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!TestPlatform.IsLinuxX64) Skip = "needs Linux on x86-64";
        else if (!TestPlatform.HasXvfb) Skip = "needs Xvfb (apt-get install xvfb; .ci/run installs it)";
    }
}
