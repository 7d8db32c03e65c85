using System.Text.RegularExpressions;
using Scrapline.Engine.Logging;

namespace Scrapline.Fuzz;

/// <summary>
/// A log line reduced to its kind: paths, quoted texts, numbers and the details in brackets taken out, so "the same
/// line about another value" counts once and a new kind of line is a sign the input reached new code.
/// </summary>
public static partial class LogKinds
{
    public static string Of(LogEntry entry, string folder)
    {
        var text = folder.Length == 0 ? entry.Text : entry.Text.Replace(folder, "<dir>", StringComparison.Ordinal);
        text = Quoted().Replace(text, "'…'");
        text = DoubleQuoted().Replace(text, "\"…\"");
        text = Bracketed().Replace(text, "(…)");
        text = Digits().Replace(text, "#");
        if (text.Length > 160) text = text[..160];
        return entry.Level + ": " + text;
    }

    /// <summary>The kinds of the lines in <paramref name="lines"/>, in order, each once.</summary>
    public static List<string> Of(IEnumerable<LogEntry> lines, string folder) => lines.Select(l => Of(l, folder)).Distinct().ToList();

    [GeneratedRegex("'[^']*'")]
    private static partial Regex Quoted();

    [GeneratedRegex("\"[^\"]*\"")]
    private static partial Regex DoubleQuoted();

    [GeneratedRegex(@"\([^()]*\)")]
    private static partial Regex Bracketed();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();
}
