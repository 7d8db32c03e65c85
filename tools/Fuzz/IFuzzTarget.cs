namespace Scrapline.Fuzz;

/// <summary>
/// One entry point of outside data, driven with one input at a time through the game's own reader or loader. A run
/// throws <see cref="FuzzCheckFailed"/> when the input was handled wrongly; any other exception escaped the entry point.
/// </summary>
/// <remarks>Targets touch process-wide state (the log, the data folder, the preference store): one input at a time.</remarks>
public interface IFuzzTarget : IDisposable
{
    /// <summary>The target's name on the command line ("save", "items", "prefs", "content").</summary>
    string Name { get; }

    /// <summary>Good inputs, as the game itself writes or ships them, that the damage starts from.</summary>
    IReadOnlyList<FuzzInput> Seeds { get; }

    /// <summary>How many whole games this target has started so far.</summary>
    int Starts { get; }

    /// <summary>
    /// Runs <paramref name="input"/> through the entry point and checks how it was handled; <paramref name="launch"/>
    /// also starts the whole game headless on it. Returns the kinds of log line it wrote.
    /// </summary>
    IReadOnlyList<string> Run(FuzzInput input, bool launch);
}
