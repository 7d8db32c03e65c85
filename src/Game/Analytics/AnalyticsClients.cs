using Scrapline.Engine.Analytics;

namespace Analytics;

/// <summary>The two outside clients the game's analytics components talk to.</summary>
public sealed record AnalyticsClients(IAnalyticsClient Analytics, ISocialPlatformClient Social)
{
    /// <summary>Events kept in memory and a local social client: what a run that nobody reports from uses.</summary>
    public static AnalyticsClients InMemory() => new(new MemoryAnalyticsClient(), new LocalSocialPlatformClient());
}
