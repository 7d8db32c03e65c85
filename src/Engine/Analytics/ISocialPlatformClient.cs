namespace Scrapline.Engine.Analytics;

/// <summary>The social platform the game reports its activation to.</summary>
public interface ISocialPlatformClient
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the client. <paramref name="onInitComplete"/> runs once it has finished (successfully or not: read
    /// <see cref="IsInitialized"/>); <paramref name="onHide"/> runs with false when the platform covers the game and
    /// with true when the game is shown again.
    /// </summary>
    void Initialize(Action onInitComplete, Action<bool> onHide);

    /// <summary>Tells the platform that the app was activated.</summary>
    void ActivateApp();
}
