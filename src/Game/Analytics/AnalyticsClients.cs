using System.Reflection;
using Scrapline.Engine.Analytics;

namespace Analytics;

/// <summary>The two outside clients the game's analytics components talk to. Disposing closes what they hold open.</summary>
public sealed record AnalyticsClients(IAnalyticsClient Analytics, ISocialPlatformClient Social) : IDisposable
{
    /// <summary>Events kept in memory and a local social client: what a run that nobody reports from uses.</summary>
    public static AnalyticsClients InMemory() => new(new MemoryAnalyticsClient(), new LocalSocialPlatformClient());

    /// <summary>The name the game's batches carry as their <c>service.name</c>.</summary>
    public const string ServiceName = "Scrapline";

    /// <summary>The game's version, as its build stamps it ("1.0.0+…"), which the batches carry as their <c>service.version</c>.</summary>
    public static string ServiceVersion { get; } =
        typeof(AnalyticsClients).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>
    /// The event log in <paramref name="folder"/> (in memory when null), and, when <paramref name="collector"/> is
    /// given, an uploader that sends the events there from a background task, started here, as OpenTelemetry logs
    /// of the service "Scrapline" at the game's version.
    /// </summary>
    public static AnalyticsClients EventLog(string? folder, Uri? collector, UploadOptions? uploadOptions = null)
    {
        EventUploader? uploader = null;
        if (collector != null)
        {
            var options = (uploadOptions ?? new UploadOptions()) with { ServiceName = ServiceName, ServiceVersion = ServiceVersion };
            uploader = new EventUploader(collector, folder, options);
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
