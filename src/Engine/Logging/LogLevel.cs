namespace Scrapline.Engine.Logging;

/// <summary>How serious a log entry is.</summary>
public enum LogLevel
{
    Info,

    /// <summary>Something the player should know about that the game works around (saving does not work, say).</summary>
    Warning,

    Error,
}
