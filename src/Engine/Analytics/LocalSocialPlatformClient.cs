namespace Scrapline.Engine.Analytics;

/// <summary>
/// A social-platform client that lives on this machine: it initialises at once and counts the activations it was told of.
/// </summary>
public sealed class LocalSocialPlatformClient : ISocialPlatformClient
{
    public bool IsInitialized { get; private set; }

    /// <summary>How many times the app reported itself activated.</summary>
    public int Activations { get; private set; }

    public void Initialize(Action onInitComplete, Action<bool> onHide)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHide);
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;
}
