using System.Buffers.Binary;

namespace Scrapline.TestSupport;

/// <summary>The linux-x64 raylib library the game ships, and the one change the tests make to copies of it.</summary>
public static class ShippedRaylib
{
    /// <summary>Where the library lies under a built program's folder.</summary>
    public static string PathUnder(string folder) => Path.Combine(folder, "runtimes", "linux-x64", "native", "libraylib.so");

    /// <summary>The library beside the running tests.</summary>
    public static string Beside => PathUnder(AppContext.BaseDirectory);

    /// <summary>
    /// Where the section header of the full symbol table (".symtab") starts in <paramref name="library"/>'s bytes, and
    /// where the table itself does.
    /// </summary>
    public static (int HeaderAt, long TableAt) SymbolTable(byte[] library)
    {
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(library.AsSpan(0x28));
        var size = BinaryPrimitives.ReadUInt16LittleEndian(library.AsSpan(0x3a));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(library.AsSpan(0x3c));
        for (var i = 0; i < count; i++)
        {
            var header = (int)(sections + i * size);
            if (BinaryPrimitives.ReadUInt32LittleEndian(library.AsSpan(header + 4)) == 2)
                return (header, (long)BinaryPrimitives.ReadUInt64LittleEndian(library.AsSpan(header + 24)));
        }
        throw new InvalidOperationException("the library has no symbol table");
    }

    /// <summary>
    /// Makes the library at <paramref name="path"/> look stripped: its symbol table's section is marked unused. The
    /// loader never reads sections, so the library still loads and works; only its private names can't be found.
    /// </summary>
    public static void StripSymbolTable(string path)
    {
        var bytes = File.ReadAllBytes(path);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(SymbolTable(bytes).HeaderAt + 4), 0);
        File.WriteAllBytes(path, bytes);
    }
}
