using Scrapline.Engine.Analytics;

namespace Analytics;

/// <summary>The two outside clients the game's analytics components talk to. Disposing closes what they hold open.</summary>
public sealed record AnalyticsClients(IAnalyticsClient Analytics, ISocialPlatformClient Social) : IDisposable
{
    /// <summary>Events kept in memory and a local social client: what a run that nobody reports from uses.</summary>
    public static AnalyticsClients InMemory() => new(new MemoryAnalyticsClient(), new LocalSocialPlatformClient());

    /// <summary>
    /// The event log in <paramref name="folder"/> (in memory when null), and, when <paramref name="collector"/> is
    /// given, an uploader that sends the events there from a background task, started here.
    /// </summary>
    public static AnalyticsClients EventLog(string? folder, Uri? collector, UploadOptions? uploadOptions = null)
    {
        EventUploader? uploader = null;
        if (collector != null)
        {
            uploader = new EventUploader(collector, folder, uploadOptions);
            uploader.Start();
        }
        return new AnalyticsClients(new EventLogAnalyticsClient(folder, uploader: uploader), new LocalSocialPlatformClient());
    }

    public void Dispose()
    {
        (Analytics as IDisposable)?.Dispose();
        (Social as IDisposable)?.Dispose();
    }
}
