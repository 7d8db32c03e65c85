namespace Scrapline.Scene.Content;

/// <summary>
/// A content file that the game cannot start with. The message names the file and the entry, so the fix is one look
/// away; the game does not try to run on half a file.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string entry, string problem, Exception? inner = null)
        : base(entry.Length == 0 ? $"{file}: {problem}" : $"{file}, {entry}: {problem}", inner)
    {
        File = file;
        Entry = entry;
    }

    /// <summary>The file as the game names it, such as "content/items.json".</summary>
    public string File { get; }

    /// <summary>The entry at fault, such as "items[3]"; empty when the file as a whole is at fault.</summary>
    public string Entry { get; }
}
