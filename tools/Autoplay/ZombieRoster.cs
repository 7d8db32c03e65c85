using Core.Gameplay;
using Scrapline.Engine.Scene;

namespace Scrapline.Autoplay;

/// <summary>
/// The zombies under the level's holder, in the order a walk of the holder finds them, found again only when the
/// level's objects may have changed: walking the whole level (a few hundred objects) every frame of a run was a
/// tenth of the bot's time. The list may still hold zombies destroyed since it was filled; callers skip those.
/// </summary>
/// <remarks>
/// The zombies stand one level below the holder's children (a layout and the group under each level), and they are
/// only ever made with a level: so the list is filled again when the holder is another, or when one of the holder's
/// children was swapped or gained or lost a child (a level built over the last one, a zombie removed from its group).
/// </remarks>
public sealed class ZombieRoster
{
    private readonly List<Zombie> _zombies = new(256);
    private readonly List<(SceneObject Child, int Children)> _shape = new(4);
    private SceneObject? _holder;

    /// <summary>The zombies under <paramref name="holder"/> (none without one), destroyed ones possibly among them.</summary>
    public IReadOnlyList<Zombie> Under(SceneObject? holder)
    {
        if (holder == null)
        {
            Forget();
            return _zombies;
        }
        if (!Current(holder))
        {
            _zombies.Clear();
            holder.GetComponentsInChildren(_zombies);
            Remember(holder);
        }
        return _zombies;
    }

    private bool Current(SceneObject holder)
    {
        if (!ReferenceEquals(holder, _holder)) return false;
        var level = holder.Transform;
        if (level.ChildCount != _shape.Count) return false;
        for (var i = 0; i < _shape.Count; i++)
        {
            var child = level.GetChild(i);
            if (!ReferenceEquals(child.SceneObject, _shape[i].Child) || child.ChildCount != _shape[i].Children) return false;
        }
        return true;
    }

    private void Remember(SceneObject holder)
    {
        _holder = holder;
        _shape.Clear();
        var level = holder.Transform;
        for (var i = 0; i < level.ChildCount; i++)
        {
            var child = level.GetChild(i);
            _shape.Add((child.SceneObject, child.ChildCount));
        }
    }

    private void Forget()
    {
        _zombies.Clear();
        _shape.Clear();
        _holder = null;
    }
}
