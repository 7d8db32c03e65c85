namespace Scrapline.Engine.Analytics;

/// <summary>How an <see cref="EventUploader"/> batches, retries and waits.</summary>
public sealed record UploadOptions
{
    /// <summary>The most events in one request.</summary>
    public int BatchSize { get; init; } = 100;

    /// <summary>How long the background task waits after an event for more to join its batch.</summary>
    public TimeSpan BatchDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The wait after the first failed try; it doubles at each further failure.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The longest wait between tries.</summary>
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>How long one request may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long closing the game waits for a send under way to give up.</summary>
    public TimeSpan StopTimeout { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The most events kept unsent; beyond it the oldest are dropped.</summary>
    public int PendingLimit { get; init; } = 50_000;

    /// <summary>The <c>service.name</c> the batches name as their resource.</summary>
    public string ServiceName { get; init; } = "unknown_service";

    /// <summary>The <c>service.version</c> the batches name as their resource.</summary>
    public string ServiceVersion { get; init; } = "";
}
