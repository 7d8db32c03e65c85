namespace Scrapline.Engine.Storage;

/// <summary>What reading one stored file gave: nothing there, its text, or why it can't be used.</summary>
public readonly struct StoredFileRead
{
    private StoredFileRead(StoredFileReadKind kind, string text, string damage)
    {
        Kind = kind;
        Text = text;
        Damage = damage;
    }

    /// <summary>Which of the three outcomes this is.</summary>
    public StoredFileReadKind Kind { get; }

    /// <summary>The file's text when it was read; empty otherwise.</summary>
    public string Text { get; }

    /// <summary>Why the file can't be used, as a phrase for a log line ("it is a folder, not a file"); empty otherwise.</summary>
    public string Damage { get; }

    /// <summary>Nothing at all at the path: a fresh start, not damage.</summary>
    public static StoredFileRead Missing { get; } = new(StoredFileReadKind.Missing, "", "");

    /// <summary>The whole text of a regular file within the size limit.</summary>
    public static StoredFileRead Read(string text) => new(StoredFileReadKind.Read, text, "");

    /// <summary>Something is at the path but it can't be read as the file: <paramref name="damage"/> says why.</summary>
    public static StoredFileRead Unusable(string damage) => new(StoredFileReadKind.Unusable, "", damage);
}
