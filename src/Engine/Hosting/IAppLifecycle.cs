namespace Scrapline.Engine.Hosting;

/// <summary>App pause and quit as a host reports them.</summary>
public interface IAppLifecycle
{
    /// <summary>True when the app goes to the background, false when it comes back.</summary>
    event Action<bool>? Paused;

    /// <summary>The app is about to quit.</summary>
    event Action? Quitting;

    /// <summary>
    /// Pauses (true) or resumes (false) the game as the player asked (Esc, or a pause screen's button); the pause
    /// handlers hear of a change. A minimised window stays paused until it is restored.
    /// </summary>
    void SetPausedByPlayer(bool paused);
}
