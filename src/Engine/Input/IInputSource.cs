namespace Scrapline.Engine.Input;

/// <summary>Where a host's pointer and key input comes from; polled once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Writes the pointer's state since the last poll into <paramref name="pointer"/>.</summary>
    void Poll(PointerInput pointer);

    /// <summary>Writes the keys' state since the last poll into <paramref name="keys"/>; a source without keys leaves them up.</summary>
    void PollKeys(KeyInput keys)
    {
    }
}
