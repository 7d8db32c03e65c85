/*
 * Turns good seed files into a repeatable stream of damaged ones. For builds a generator that
 * picks a seed, and for a damaged input also a second seed and up to five Damage records; Apply
 * then folds the records over the bytes, and Stream draws from the generator with a seeded random
 * source. Steps that work on JSON go through EditJson, which parses the current bytes, changes one
 * place and writes text again, and returns null when it can't, so that Apply falls back to
 * something simpler. The bytes may already be broken or empty when a step gets them, so each step
 * has to cope with any content.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Scrapline.Fuzz;

/// <summary>
/// The damaged inputs, as CsCheck generators over a target's good seeds: byte-level damage (bit flips, bytes put in,
/// taken out or overwritten, cut-offs, splices of two seeds), damage that knows JSON (a value of the wrong kind, huge,
/// negative or not-a-number numbers, deep nesting, a key twice, a member gone, unknown item types, stages and cells
/// out of range), byte-order marks, invalid UTF-8, very long texts, and plain random bytes.
/// </summary>
public static class FuzzInputs
{
    /// <summary>A few steps of damage, applied in order to one seed.</summary>
    private const int MaxSteps = 5;

    /// <summary>
    /// Stands in the node tree where raw text is to go. It holds no character that the serializer
    /// escapes, so it comes out unchanged and a plain text replace finds it.
    /// </summary>
    private const string Placeholder = "@@fuzz-value@@";

    private static readonly byte[] SpecialBytes = "\0\u00ff{}[]\",:\\ 0-.eE\n"u8.ToArray().Concat(new byte[] { 0x80, 0xBF, 0xC0, 0xC3, 0xE2, 0xED, 0xEF, 0xF0, 0xF8, 0xFE }).ToArray();

    private static readonly byte[][] ByteOrderMarks =
    [
        [0xEF, 0xBB, 0xBF],
        [0xFF, 0xFE],
        [0xFE, 0xFF],
        [0xFF, 0xFE, 0x00, 0x00],
        [0x00, 0x00, 0xFE, 0xFF],
        [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF],
    ];

    private static readonly byte[][] BadUtf8 =
    [
        [0x80],
        [0xC0, 0xAF],
        [0xE2, 0x82],
        [0xED, 0xA0, 0x80],
        [0xF4, 0x90, 0x80, 0x80],
        [0xFF],
        [0xF0, 0x9F, 0x98],
        [0x00],
    ];

    /// <summary>JSON values that a reader meets in a damaged file: wrong kinds, edge numbers, item names good and bad.</summary>
    public static readonly string[] HostileValues = BuildHostileValues();

    /// <summary>
    /// Gen.Enum draws from these members, so adding or removing one changes which inputs a given
    /// run seed produces.
    /// </summary>
    private enum Step
    {
        FlipBit,
        SetByte,
        InsertBytes,
        DeleteRange,
        Truncate,
        Splice,
        CopyRange,
        ReplaceValue,
        RemoveMember,
        DuplicateKey,
        ByteOrderMark,
        InvalidUtf8,
        NestDeep,
        ReplaceInnerValue,
    }

    /// <summary>
    /// A, B and C are raw 32-bit draws, reduced by a remainder only when the step is applied,
    /// because the length they must fit is not known until the steps before have run.
    /// </summary>
    private readonly record struct Damage(Step Step, uint A, uint B, uint C);

    private static readonly Gen<Damage> Damages = Gen.Select(Gen.Enum<Step>(), Gen.UInt, Gen.UInt, Gen.UInt, (s, a, b, c) => new Damage(s, a, b, c));

    /// <summary>Inputs for a target with <paramref name="seeds"/>: mostly damaged seeds, some plain random bytes.</summary>
    public static Gen<FuzzInput> For(IReadOnlyList<FuzzInput> seeds)
    {
        // Without a seed the index range below would be 0 to -1, and there would be no file name
        // to give an input.
        if (seeds.Count == 0) throw new ArgumentException("a target needs at least one seed", nameof(seeds));
        var last = seeds.Count - 1;
        // Even random bytes carry a seed's name, since an input also has to say which file it
        // stands for.
        var random = Gen.Select(Gen.Int[0, last], Gen.Byte.Array[0, 700], (s, bytes) => new FuzzInput(seeds[s].Name, bytes));
        // The two indexes are drawn independently, so a splice may join a seed with itself.
        var damaged = Gen.Select(Gen.Int[0, last], Gen.Int[0, last], Damages.Array[1, MaxSteps], (s, other, steps) =>
        {
            // This is the seed's own array, shared by later inputs: a step must return a new array
            // or this one untouched, and must not write into it.
            var bytes = seeds[s].Bytes;
            foreach (var step in steps) bytes = Apply(step, bytes, seeds[other].Bytes);
            return new FuzzInput(seeds[s].Name, bytes);
        });
        var seedsAsThey = Gen.Int[0, last].Select(s => seeds[s]);
        // The weights add up to 18, so about 83% of inputs are damaged, 11% random and 6%
        // unchanged seeds.
        return Gen.Frequency((2, random), (15, damaged), (1, seedsAsThey));
    }

    /// <summary>The <paramref name="count"/> inputs of run <paramref name="seed"/>, the same every time for the same seeds.</summary>
    public static IEnumerable<FuzzInput> Stream(Gen<FuzzInput> gen, ulong seed, long count)
    {
        // One source runs through the whole loop, so an input depends on the draws before it:
        // reaching number 100 means generating the 99 before, while a larger count only extends
        // the same sequence.
        var pcg = new PCG(1, seed);
        for (long i = 0; i < count; i++) yield return gen.Generate(pcg, null, out _);
    }

    /// <summary>
    /// Steps that need an existing byte are guarded by n &gt; 0, as a remainder by zero would
    /// throw; on empty input they drop through to the final return. Positions for inserting or
    /// cutting use n + 1, so the very end is a valid choice.
    /// </summary>
    private static byte[] Apply(Damage d, byte[] bytes, byte[] other)
    {
        var n = bytes.Length;
        switch (d.Step)
        {
            case Step.FlipBit when n > 0:
            {
                var copy = (byte[])bytes.Clone();
                // With n = 4, A = 10 and B = 11 this flips bit 3 (0x08) of the byte at index 2.
                copy[d.A % n] ^= (byte)(1 << (int)(d.B % 8));
                return copy;
            }
            case Step.SetByte when n > 0:
            {
                var copy = (byte[])bytes.Clone();
                copy[d.A % n] = SpecialBytes[d.B % SpecialBytes.Length];
                return copy;
            }
            case Step.InsertBytes:
            {
                var count = (int)(d.C % 16) + 1;
                var inserted = new byte[count];
                // Even places take neighbouring special bytes, odd places the low eight bits of B
                // shifted right by i, so structural characters alternate with arbitrary ones.
                for (var i = 0; i < count; i++) inserted[i] = i % 2 == 0 ? SpecialBytes[(d.B + (uint)i) % SpecialBytes.Length] : (byte)(d.B >> (i % 24));
                return Insert(bytes, (int)(d.A % (n + 1)), inserted);
            }
            case Step.DeleteRange when n > 0:
            {
                var at = (int)(d.A % n);
                // Clamped to what is left: with n = 10, at = 8 and C = 5, six bytes are asked for
                // and two are removed.
                var count = Math.Min((int)(d.C % 32) + 1, n - at);
                return [.. bytes.AsSpan(0, at), .. bytes.AsSpan(at + count)];
            }
            case Step.Truncate:
                return bytes[..(int)(d.A % (n + 1))];
            case Step.Splice:
            {
                // The head comes from the bytes as damaged so far, the tail from the undamaged
                // other seed; either may be empty.
                var cut = (int)(d.A % (n + 1));
                var from = (int)(d.B % (other.Length + 1));
                return [.. bytes.AsSpan(0, cut), .. other.AsSpan(from)];
            }
            case Step.CopyRange when n > 0:
            {
                var at = (int)(d.A % n);
                var count = Math.Min((int)(d.C % 64) + 1, n - at);
                return Insert(bytes, (int)(d.B % (n + 1)), bytes.AsSpan(at, count).ToArray());
            }
            case Step.ReplaceValue:
                // When the bytes don't parse, the same A and B serve for overwriting one byte, so
                // the step still has an effect on non-empty input.
                return EditJson(bytes, d, inner: false) ?? Apply(d with { Step = Step.SetByte }, bytes, other);
            case Step.ReplaceInnerValue:
                // Tries the JSON inside a text value, then an ordinary value, and gives the bytes
                // back unchanged if neither works.
                return EditJson(bytes, d, inner: true) ?? EditJson(bytes, d with { Step = Step.ReplaceValue }, inner: false) ?? bytes;
            case Step.RemoveMember:
            case Step.DuplicateKey:
                return EditJson(bytes, d, inner: false) ?? Apply(d with { Step = Step.DeleteRange }, bytes, other);
            case Step.ByteOrderMark:
                return [.. ByteOrderMarks[d.A % ByteOrderMarks.Length], .. bytes];
            case Step.InvalidUtf8:
                return Insert(bytes, (int)(d.A % (n + 1)), BadUtf8[d.B % BadUtf8.Length]);
            case Step.NestDeep:
            {
                var depth = (int)(d.C % 3000) + 1;
                var open = d.B % 2 == 0 ? "[" : "{\"a\":";
                var close = d.B % 2 == 0 ? "]" : "}";
                var text = new StringBuilder();
                for (var i = 0; i < depth; i++) text.Append(open);
                // Decoding turns invalid UTF-8 from earlier steps into replacement characters, so
                // those bytes don't survive this step. Above 256 levels, later JSON steps can't
                // parse the result and use their fallbacks.
                text.Append(Encoding.UTF8.GetString(bytes));
                for (var i = 0; i < depth; i++) text.Append(close);
                return Encoding.UTF8.GetBytes(text.ToString());
            }
        }
        return bytes;
    }

    private static byte[] Insert(byte[] bytes, int at, ReadOnlySpan<byte> inserted) => [.. bytes.AsSpan(0, at), .. inserted, .. bytes.AsSpan(at)];

    /// <summary>
    /// A JSON-aware edit of one value picked by <c>A</c>; <paramref name="inner"/> edits the JSON held in a text value
    /// (the board inside the preference file). Null when the bytes are no longer JSON or hold nothing to edit.
    /// </summary>
    private static byte[]? EditJson(byte[] bytes, Damage d, bool inner)
    {
        try
        {
            return TryEditJson(bytes, d, inner);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // The node model reads lazily: a key twice or a bad text shows only when it is walked.
            return null;
        }
    }

    private static byte[]? TryEditJson(byte[] bytes, Damage d, bool inner)
    {
        JsonNode? root;
        try
        {
            // The limit is raised above the parser's default of 64, so moderately nested input can
            // still be edited; it also bounds the recursion in Walk.
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
        // The document "null" parses to a null node, which leaves nothing to edit.
        if (root == null) return null;

        if (inner)
        {
            var texts = new List<JsonValue>();
            Walk(root, node => { if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) texts.Add(v); });
            if (texts.Count == 0) return null;
            var text = texts[(int)(d.A % texts.Count)];
            // The chosen text is treated as a document of its own. A text such as Gun is not JSON
            // and gives null, even if another text in the file would have parsed.
            var edited = EditJson(Encoding.UTF8.GetBytes(text.GetValue<string>()), d with { Step = Step.ReplaceValue }, inner: false);
            if (edited == null) return null;
            // Serializing the edited text quotes and escapes it, so the damage stays inside the
            // string: [1] may become [true], stored as "[true]", and the outer file still parses.
            return Replace(root, text, JsonSerializer.Serialize(Encoding.UTF8.GetString(edited)));
        }

        var nodes = new List<JsonNode>();
        // The root is left out because it has no parent to be replaced in. JSON nulls are missing
        // too, as Walk skips them, though their keys still count as members below.
        Walk(root, node => { if (node.Parent != null) nodes.Add(node); });
        var members = new List<(JsonObject Parent, string Key)>();
        Walk(root, node => { if (node is JsonObject o) foreach (var (key, _) in o) members.Add((o, key)); });

        switch (d.Step)
        {
            case Step.RemoveMember when members.Count > 0:
            {
                var (parent, key) = members[(int)(d.A % members.Count)];
                parent.Remove(key);
                return Encoding.UTF8.GetBytes(root.ToJsonString());
            }
            case Step.DuplicateKey when members.Count > 0:
            {
                var (parent, key) = members[(int)(d.A % members.Count)];
                var value = HostileValues[d.B % HostileValues.Length];
                // Written by hand: the node model keeps one value per key.
                var keyText = JsonSerializer.Serialize(key);
                parent.Add(Placeholder, "x");
                var json = root.ToJsonString();
                return Encoding.UTF8.GetBytes(json.Replace($"\"{Placeholder}\":\"x\"", $"{keyText}:{value}", StringComparison.Ordinal));
            }
            case Step.ReplaceValue:
            {
                var hostile = HostileValues[d.B % HostileValues.Length];
                // A lone scalar, an empty container or one holding only nulls has no candidates,
                // so the hostile value becomes the whole document.
                if (nodes.Count == 0) return Encoding.UTF8.GetBytes(hostile);
                return Replace(root, nodes[(int)(d.A % nodes.Count)], hostile);
            }
        }
        return null;
    }

    /// <summary>
    /// Substitutes in the written text, since raw may be something no node can hold: in [1,2],
    /// replacing the 2 by NaN gives [1,NaN]. The tree is changed on the way, so root is good for
    /// one edit.
    /// </summary>
    private static byte[] Replace(JsonNode root, JsonNode target, string raw)
    {
        target.ReplaceWith(Placeholder);
        return Encoding.UTF8.GetBytes(root.ToJsonString().Replace($"\"{Placeholder}\"", raw, StringComparison.Ordinal));
    }

    /// <summary>
    /// Visits a node before its children, in document order, which keeps the picks by index
    /// repeatable.
    /// </summary>
    private static void Walk(JsonNode node, Action<JsonNode> visit)
    {
        visit(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o.ToList())
                    if (child != null) Walk(child, visit);
                break;
            case JsonArray a:
                foreach (var child in a.ToList())
                    if (child != null) Walk(child, visit);
                break;
        }
    }

    /// <summary>
    /// Entries are raw JSON text, so strings bring their own quotes and some, such as NaN, are
    /// deliberately not valid JSON. Values are picked by remainder of the list's length, so adding
    /// one shifts the picks for a given run seed.
    /// </summary>
    private static string[] BuildHostileValues()
    {
        string[] plain =
        [
            "null", "true", "false", "0", "-0", "1", "2", "3", "5", "6", "7", "11", "25", "26", "27", "28", "29", "30", "100", "-1", "-5",
            "1000000", "2147483647", "2147483648", "-2147483648", "-2147483649", "9223372036854775808", "1e309", "-1e309", "1e-400",
            "1.5", "7.0", "1E2", "3e9", "0.1e1", "NaN", "Infinity", "-Infinity", "\"\"", "\"NaN\"", "\"Infinity\"", "\"Gun\"", "\"Shield\"",
            "\"Wheel\"", "\"MeteorDevice\"", "\"Default\"", "\"Laser\"", "\"gun\"", "\"0\"", "\"1\"", "\"99\"", "\"Gun 1\"", "\"Gun 6\"",
            "\"Gun 0\"", "\"Gun -1\"", "\"Gun 2147483648\"", "\"Wheel 5\"", "\"Laser 2\"", "\"\\uD800\"", "\"\\uDFAA\"", "\"\\u0000\"",
            "\"a\\u0000b\"", "\"#FFFFFF\"", "\"#GGGGGG\"", "\"#FFF\"", "\"Dollars\"", "\"Gemstone\"", "\"Runner\"", "[]", "{}", "[1,2,3]",
            "[null]", "{\"a\":1,\"a\":2}", "[{\"ItemType\":\"Gun\",\"Stage\":1,\"CellIndex\":3}]",
            "\"[{\\\"ItemType\\\":\\\"Gun\\\",\\\"Stage\\\":2147483647,\\\"CellIndex\\\":0}]\"",
        ];
        // Long and deep values are built by repetition. The 300 nested arrays exceed the parse
        // limit of 256 used here, so a JSON step after them falls back; the 100 nested objects
        // stay within it.
        var list = new List<string>(plain)
        {
            "\"" + new string('A', 5000) + "\"",
            "\"" + string.Concat(Enumerable.Repeat("\\u00e9", 1500)) + "\"",
            new string('9', 400),
            "0." + new string('0', 300) + "1",
            string.Concat(Enumerable.Repeat("[", 300)) + string.Concat(Enumerable.Repeat("]", 300)),
            string.Concat(Enumerable.Repeat("{\"a\":", 100)) + "1" + string.Concat(Enumerable.Repeat("}", 100)),
            "[" + string.Join(",", Enumerable.Repeat("0", 2000)) + "]",
        };
        return list.ToArray();
    }
}
