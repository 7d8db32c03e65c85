using Scrapline.Engine.Analytics;
using Scrapline.Engine.Logging;
using Scrapline.Engine.Scene;

namespace Analytics;

/// <summary>
/// Starts the social-platform client when it is created and tells it the app was activated. While the platform covers
/// the game, the game stands still.
/// </summary>
public sealed class FacebookLauncher : Component
{
    /// <summary>The client to start; set by the scene builder.</summary>
    public ISocialPlatformClient Client { get; init; } = new LocalSocialPlatformClient();

    protected override void OnCreated()
    {
        if (Client.IsInitialized)
        {
            Client.ActivateApp();
            return;
        }
        Client.Initialize(InitCallback, OnHide);
    }

    private void InitCallback()
    {
        if (Client.IsInitialized) Client.ActivateApp();
        else Log.Info("Failed to Initialize the Facebook SDK");
    }

    private void OnHide(bool isGameShown) => World.Clock.TimeScale = isGameShown ? 1f : 0f;
}
