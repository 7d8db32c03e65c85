namespace Scrapline.Engine.Input;

/// <summary>The keys the desktop host listens to.</summary>
public enum Key
{
    Escape,
    F11,
    Enter,
    LeftAlt,
    RightAlt,
}

/// <summary>
/// The keyboard as of the last input poll: which of the keys in <see cref="Key"/> are held and which went down since
/// the poll before. A host writes it once a frame; nothing allocates.
/// </summary>
public sealed class KeyInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool IsDown(Key key) => IsKnown(key) && _down[(int)key];

    /// <summary>True when <paramref name="key"/> went down during the last poll.</summary>
    public bool WasPressed(Key key) => IsKnown(key) && _pressed[(int)key];

    /// <summary>True while either Alt key is held.</summary>
    public bool AltDown => IsDown(Key.LeftAlt) || IsDown(Key.RightAlt);

    /// <summary>Called by a host once a frame for each key with what happened since the last poll.</summary>
    public void Set(Key key, bool isDown, bool pressed)
    {
        if (!IsKnown(key)) return;
        _down[(int)key] = isDown || pressed;
        _pressed[(int)key] = pressed;
    }

    private static bool IsKnown(Key key) => (uint)key < (uint)KeyCount;
}
