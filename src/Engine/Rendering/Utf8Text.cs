using System.Numerics;
using System.Text;

namespace Scrapline.Engine.Rendering;

/// <summary>
/// A text kept together with its zero-terminated UTF-8 bytes, so drawing it every frame marshals nothing: the bytes
/// are encoded only when the text changes, and the renderer measures it only then.
/// </summary>
public sealed class Utf8Text
{
    private string _value = "";
    private byte[] _bytes = new byte[16];

    public Utf8Text() { }

    public Utf8Text(string value) => Value = value;

    /// <summary>The text; setting the same text again costs nothing.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (string.Equals(value, _value, StringComparison.Ordinal)) return;
            _value = value;
            var needed = Encoding.UTF8.GetMaxByteCount(value.Length) + 1;
            if (_bytes.Length < needed) _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
            var length = Encoding.UTF8.GetBytes(value, 0, value.Length, _bytes, 0);
            _bytes[length] = 0;
            ByteLength = length;
            Version++;
        }
    }

    /// <summary>Grows every time the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>The encoded length without the terminating zero.</summary>
    public int ByteLength { get; private set; }

    /// <summary>The encoded text followed by a zero byte (and possibly unused space).</summary>
    internal byte[] Bytes => _bytes;

    // The renderer's measurement of the text at a font size of one, for the version it was taken at.
    internal Vector2 MeasuredUnitSize;
    internal int MeasuredVersion = -1;
    internal int MeasuredFont = -1;

    public override string ToString() => _value;
}
