namespace Scrapline.Fuzz;

/// <summary>One input for a target: the bytes of a file and the name of the file they stand for.</summary>
/// <param name="Name">The file's name ("items.json" for a content file; the target's one file otherwise).</param>
public sealed record FuzzInput(string Name, byte[] Bytes)
{
    public override string ToString() => $"{Name}, {Bytes.Length} bytes";
}
