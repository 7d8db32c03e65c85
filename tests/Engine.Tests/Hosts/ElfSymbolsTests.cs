using System.Buffers.Binary;
using System.Text;
using CsCheck;
using Scrapline.Engine.Hosting;
using Scrapline.TestSupport;
using Xunit;

namespace Scrapline.Engine.Tests.Hosts;

/// <summary>
/// The symbol table of raylib's native library, where the window host finds the windowing library's functions raylib
/// does not export: found in the library the game ships, trusted only where it matches the loaded library, and any
/// other file (stripped, cut, not a library, damaged anywhere) is "not found", never an exception.
/// </summary>
public sealed class ElfSymbolsTests
{
    private static readonly string[] Wanted = { "InitWindow", "glfwInit", "glfwSetMouseButtonCallback", "noSuchFunction" };

    private static string ShippedLibrary => ShippedRaylib.Beside;

    [LinuxX64Fact]
    public void The_shipped_raylib_lists_the_windowing_functions_and_matches_the_loaded_library()
    {
        var values = new ulong[Wanted.Length];

        Assert.True(ElfSymbols.TryRead(ShippedLibrary, Wanted, values));

        Assert.All(values[..3], v => Assert.NotEqual(0UL, v));
        Assert.Equal(3, values[..3].Distinct().Count());
        Assert.Equal(0UL, values[3]);
        // The window host's own check: the table places InitWindow where the loaded library exports it.
        Assert.True(RaylibGlfw.IsReachable, "the windowing library's functions were not found in the loaded raylib");
    }

    /// <summary>A way to spoil the shipped library's bytes.</summary>
    public sealed record Damage(string Name, Func<byte[], byte[]> Apply)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Damage> Damages => new()
    {
        new Damage("an empty file", _ => Array.Empty<byte>()),
        new Damage("a text file", _ => Encoding.UTF8.GetBytes("not a library at all, just some text that is long enough to hold a header")),
        new Damage("a 32-bit library", b => Patch(b, 4, 1)),
        new Damage("a big-endian library", b => Patch(b, 5, 2)),
        new Damage("the header alone", b => b[..64]),
        new Damage("cut before its section table", b => b[..(int)(SectionTable(b) + 10)]),
        new Damage("a section table far beyond the end", b => PatchU64(b, 0x28, ulong.MaxValue - 8)),
        new Damage("stripped of its symbol table", b =>
        {
            var path = Path.GetTempFileName();
            try
            {
                File.WriteAllBytes(path, b);
                ShippedRaylib.StripSymbolTable(path);
                return File.ReadAllBytes(path);
            }
            finally
            {
                File.Delete(path);
            }
        }),
        new Damage("a symbol table larger than the file", b => PatchSymbolTable(b, 32, 8, ulong.MaxValue / 2)),
        new Damage("a symbol table starting past the end", b => PatchSymbolTable(b, 24, 8, (ulong)b.Length + 1)),
        new Damage("a string table that is no section", b => PatchSymbolTable(b, 40, 4, 60000)),
        new Damage("a section count of zero", b => PatchU16(b, 0x3c, 0)),
        new Damage("sections smaller than a section header", b => PatchU16(b, 0x3a, 8)),
    };

    [LinuxX64Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_library_finds_nothing_and_throws_nothing(Damage damage)
    {
        var bytes = damage.Apply(File.ReadAllBytes(ShippedLibrary));
        var values = new ulong[Wanted.Length];
        values.AsSpan().Fill(7);

        var found = ElfSymbols.TryRead(new MemoryStream(bytes), Wanted, values);

        Assert.False(found, $"{damage}: read a symbol table");
        Assert.All(values, v => Assert.Equal(0UL, v));
    }

    [LinuxX64Fact]
    public void Bytes_spoiled_anywhere_in_the_tables_never_make_it_throw()
    {
        var original = File.ReadAllBytes(ShippedLibrary);
        var sections = SectionTable(original);
        var (_, symbolsAt) = ShippedRaylib.SymbolTable(original);
        // Offsets into the header, the section table and the start of the symbol table, with a byte to put there.
        var gen = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 4095], Gen.Byte, Gen.Int[0, original.Length]);

        gen.Sample((region, offset, value, cut) =>
        {
            var bytes = (byte[])original.Clone();
            var at = region switch
            {
                0 => offset % 64,
                1 => (int)sections + offset % (64 * 30),
                2 => (int)symbolsAt + offset,
                _ => -1,
            };
            if (at >= 0) bytes[at] = value;
            else bytes = bytes[..cut];
            var values = new ulong[Wanted.Length];
            ElfSymbols.TryRead(new MemoryStream(bytes), Wanted, values);
        }, iter: 400, threads: 1);
    }

    private static byte[] Patch(byte[] bytes, int at, byte value)
    {
        bytes[at] = value;
        return bytes;
    }

    private static byte[] PatchU16(byte[] bytes, int at, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }

    private static byte[] PatchU64(byte[] bytes, int at, ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(at), value);
        return bytes;
    }

    private static long SectionTable(byte[] bytes) => (long)BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(0x28));

    private static byte[] PatchSymbolTable(byte[] bytes, int field, int size, ulong value)
    {
        var (header, _) = ShippedRaylib.SymbolTable(bytes);
        if (size == 4) BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(header + field), (uint)value);
        else BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(header + field), value);
        return bytes;
    }
}
