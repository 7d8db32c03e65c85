using Scrapline.Engine.Scene;
using Scrapline.Game.Tests.Startup;

namespace Scrapline.Game.Tests.Roulette;

/// <summary>
/// The whole game headless, with the roulette driven the way the end-of-level states drive it: its reels live in the
/// finish window, so the window is up first.
/// </summary>
internal sealed class RouletteFixture : IDisposable
{
    /// <param name="withModels">True builds the item models too, so the items ask for their pictures.</param>
    public RouletteFixture(bool withModels = false)
    {
        Game = HeadlessGame.Start(withModels: withModels);
        Game.Scene.Screens.UIManager.FinishStageStarted();
    }

    public HeadlessGame Game { get; }
    public global::Roulette Roulette => Game.Scene.Roulette;
    public World World => Game.Host.World;

    /// <summary>Fresh items from the first <paramref name="count"/> roulette templates (all of them by default), under the roulette.</summary>
    public List<RouletteItem> CreateItems(int count = int.MaxValue)
    {
        var templates = Game.Scene.Templates.RouletteItems;
        var items = new List<RouletteItem>();
        for (var i = 0; i < Math.Min(count, templates.Count); i++)
            items.Add(templates[i].Instantiate(World, Roulette.Transform).GetComponent<RouletteItem>()!);
        return items;
    }

    /// <summary>Fills reel <paramref name="column"/> without a shuffle, so each item's slot is its place in the list.</summary>
    public List<RouletteItem> FillInOrder(int column, int count)
    {
        var items = CreateItems(count);
        Roulette.Column(column).FillItems(items);
        return items;
    }

    public static float Height(RouletteItem item) => item.Transform.LocalPosition.Y;

    public void Dispose() => Game.Dispose();
}
