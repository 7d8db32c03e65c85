namespace Scrapline.Engine.Storage;

/// <summary>The outcome of one <see cref="StoredFileReader"/> read.</summary>
public enum StoredFileReadKind
{
    /// <summary>Nothing at the path.</summary>
    Missing,

    /// <summary>The text of a regular file.</summary>
    Read,

    /// <summary>Something at the path that is not a readable regular file within the size limit.</summary>
    Unusable,
}
