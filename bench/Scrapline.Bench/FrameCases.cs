namespace Scrapline.Bench;

/// <summary>The frame workloads of <see cref="FrameReport"/>.</summary>
internal static class FrameCases
{
    public static void Register()
    {
    }
}
