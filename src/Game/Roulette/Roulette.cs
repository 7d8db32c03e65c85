using Scrapline.Engine.Logging;
using Scrapline.Engine.Randomness;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Tweening;
using Scrapline.Engine.UI;

/// <summary>
/// The reward roulette: one reel per reward item, each filled with a shuffled strip of item pictures, spun, and told
/// which item to stop on. The end-of-level states drive it through fill, start, select and clear; it only shows the
/// reward, the board gets the items elsewhere. Its reels show with the finish window's roulette area.
/// </summary>
public sealed class Roulette : Component
{
    internal RouletteColumn[] _columns = Array.Empty<RouletteColumn>();
    internal UiRect? _window;

    /// <summary>Distance between the middles of two reels side by side.</summary>
    internal float _reelPitch;

    private readonly List<RouletteItem> _items = new();
    private readonly List<bool> _existed = new();

    public int ColumnCount => _columns.Length;

    /// <summary>Every item handed to a reel since the last clear.</summary>
    public IReadOnlyList<RouletteItem> Items => _items;

    /// <summary>The reel at <paramref name="column"/>.</summary>
    public RouletteColumn Column(int column) => _columns[column];

    /// <summary>Whether the reels are on screen: their area is up and they are not faded out.</summary>
    public bool IsShown => _window is { Opacity: > 0f } window && window.SceneObject.ActiveInHierarchy;

    public void FillItems(int column, List<RouletteItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        ShuffleItems(items);
        _columns[column].FillItems(items);
        for (var i = 0; i < items.Count; i++)
            if (items[i] is { IsDestroyed: false } item) _items.Add(item);
        Arrange();
    }

    public void StartMovingItems()
    {
        for (var i = 0; i < _columns.Length; i++) _columns[i].StartMovingItems();
    }

    public void Select(int column, ItemType type, int stage) => _columns[column].SelectItem(type, stage);

    public void Clear()
    {
        _existed.Clear();
        for (var i = 0; i < _items.Count; i++) _existed.Add(_items[i] is { IsDestroyed: false });
        for (var i = 0; i < _columns.Length; i++) _columns[i].Clear();
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_existed[i])
            {
                _items[i].SceneObject.Destroy();
                continue;
            }
            Log.Error("Null reference found in _items list.");
            _items[kept++] = _items[i];
        }
        _items.RemoveRange(kept, _items.Count - kept);
        Arrange();
    }

    /// <summary>Fades the reels in over a quarter of a second (after a <see cref="Hide"/>).</summary>
    public void Show() => Fade(1f);

    /// <summary>Fades the reels out; they keep whatever they hold.</summary>
    public void Hide() => Fade(0f);

    // One reel per reward item: only the reels that hold a strip show, side by side in the middle of the row.
    private void Arrange()
    {
        var filled = 0;
        for (var c = 0; c < _columns.Length; c++)
            if (_columns[c].Items is { Count: > 0 }) filled++;
        var slot = 0;
        for (var c = 0; c < _columns.Length; c++)
        {
            var rect = _columns[c].SceneObject.GetComponent<UiRect>();
            if (rect == null) continue;
            var shown = _columns[c].Items is { Count: > 0 };
            rect.Opacity = shown ? 1f : 0f;
            if (!shown) continue;
            rect.Position = new System.Numerics.Vector2((slot - (filled - 1) * 0.5f) * _reelPitch, rect.Position.Y);
            slot++;
        }
    }

    private void Fade(float to)
    {
        if (_window == null) return;
        World.Tweens.KillTarget(_window);
        World.Tweens.Float(() => _window.Opacity, v => _window.Opacity = v, to, 0.25f, _window).SetUnscaled();
    }

    /// <summary>Shuffles <paramref name="items"/> in place with the game's generator; every order can come out.</summary>
    private static List<RouletteItem> ShuffleItems(List<RouletteItem> items)
    {
        var n = items.Count;
        for (var index = 0; index < n; index++)
        {
            var j = GameRandom.Range(index, n);
            (items[index], items[j]) = (items[j], items[index]);
        }
        return items;
    }
}
