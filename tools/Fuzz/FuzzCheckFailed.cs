namespace Scrapline.Fuzz;

/// <summary>An input the entry point took without an exception but handled wrongly (no line, nothing kept aside, …).</summary>
public sealed class FuzzCheckFailed : Exception
{
    public FuzzCheckFailed(string message)
        : base(message)
    {
    }

    /// <summary>Fails with <paramref name="message"/> unless <paramref name="holds"/>.</summary>
    public static void Unless(bool holds, string message)
    {
        if (!holds) throw new FuzzCheckFailed(message);
    }
}
