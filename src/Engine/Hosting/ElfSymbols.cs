using System.Buffers.Binary;
using System.Text;

namespace Scrapline.Engine.Hosting;

/// <summary>
/// Reads function addresses from the full symbol table (".symtab") of a 64-bit little-endian ELF file: the table the
/// linker leaves in a library that was not stripped, which also lists the functions the library keeps to itself.
/// </summary>
/// <remarks>
/// Only the start of the process uses it, so it reads plainly into arrays. Anything that is not such a file (another
/// format, a cut or stripped file, offsets that point outside it, tables out of all proportion) is an answer of
/// "not found", never an exception.
/// </remarks>
internal static class ElfSymbols
{
    // A symbol or string table larger than this is not a library's: the file is damaged.
    private const long MaxTableBytes = 64L << 20;
    private const int HeaderBytes = 64;
    private const int SectionHeaderBytes = 64;
    private const int SymbolBytes = 24;
    private const uint SymbolTableType = 2;
    private const int FunctionType = 2;

    /// <summary>
    /// Finds the defined functions named <paramref name="names"/> in the file at <paramref name="path"/> and writes their
    /// addresses (relative to where the library is loaded) into <paramref name="values"/>, index for index; a name not
    /// found gets 0. Returns false when the file has no readable symbol table.
    /// </summary>
    public static bool TryRead(string path, ReadOnlySpan<string> names, Span<ulong> values)
    {
        values.Clear();
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
            return TryRead(file, names, values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <inheritdoc cref="TryRead(string, ReadOnlySpan{string}, Span{ulong})"/>
    public static bool TryRead(Stream file, ReadOnlySpan<string> names, Span<ulong> values)
    {
        values.Clear();
        var length = file.Length;
        var header = new byte[HeaderBytes];
        if (!ReadAt(file, 0, header)) return false;
        // "\x7fELF", 64-bit, little-endian.
        if (header[0] != 0x7f || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F') return false;
        if (header[4] != 2 || header[5] != 1) return false;

        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3a));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3c));
        var sectionsSize = (ulong)sectionSize * sectionCount;
        if (sectionSize < SectionHeaderBytes || sectionCount == 0 || sectionsSize > MaxTableBytes) return false;
        if (!Fits(sectionsAt, sectionsSize, length)) return false;
        var sections = new byte[sectionsSize];
        if (!ReadAt(file, (long)sectionsAt, sections)) return false;

        for (var i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * sectionSize, SectionHeaderBytes);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType) continue;
            var stringsIndex = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (stringsIndex >= sectionCount) return false;
            var strings = sections.AsSpan((int)stringsIndex * sectionSize, SectionHeaderBytes);
            return ReadTable(file, length, section, strings, names, values);
        }
        return false;
    }

    private static bool ReadTable(Stream file, long length, ReadOnlySpan<byte> symbolSection, ReadOnlySpan<byte> stringSection,
        ReadOnlySpan<string> names, Span<ulong> values)
    {
        var symbolsAt = BinaryPrimitives.ReadUInt64LittleEndian(symbolSection[24..]);
        var symbolsSize = BinaryPrimitives.ReadUInt64LittleEndian(symbolSection[32..]);
        var stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(stringSection[24..]);
        var stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(stringSection[32..]);
        if (symbolsSize > MaxTableBytes || stringsSize > MaxTableBytes) return false;
        if (!Fits(symbolsAt, symbolsSize, length) || !Fits(stringsAt, stringsSize, length)) return false;
        var symbols = new byte[symbolsSize];
        var strings = new byte[stringsSize];
        if (!ReadAt(file, (long)symbolsAt, symbols) || !ReadAt(file, (long)stringsAt, strings)) return false;

        var wanted = new byte[names.Length][];
        for (var i = 0; i < names.Length; i++) wanted[i] = Encoding.UTF8.GetBytes(names[i]);
        for (var at = 0; at + SymbolBytes <= symbols.Length; at += SymbolBytes)
        {
            var symbol = symbols.AsSpan(at, SymbolBytes);
            var type = symbol[4] & 0xf;
            var sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if (type != FunctionType || sectionIndex == 0 || value == 0) continue;
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt >= strings.Length) continue;
            var rest = strings.AsSpan((int)nameAt);
            var end = rest.IndexOf((byte)0);
            if (end < 0) continue;
            var name = rest[..end];
            for (var i = 0; i < wanted.Length; i++)
                if (values[i] == 0 && name.SequenceEqual(wanted[i])) values[i] = value;
        }
        return true;
    }

    private static bool Fits(ulong offset, ulong size, long length) =>
        offset <= (ulong)length && size <= (ulong)length - offset;

    private static bool ReadAt(Stream file, long offset, byte[] buffer)
    {
        if (offset < 0 || offset + buffer.Length > file.Length) return false;
        file.Position = offset;
        file.ReadExactly(buffer);
        return true;
    }
}
