using System.Numerics;
using Core.Gameplay;
using Scrapline.Scene;

namespace Scrapline.Showcase;

/// <summary>One drag the showcase makes through the game's drag source: "11>10" picks up the item on cell 11 and lets it go over cell 10.</summary>
public readonly record struct DragEntry(int From, int To);

/// <summary>
/// Plays one <see cref="DragEntry"/> as a finger would, through the drag source's own steps: the pick-up over the
/// item, a glide of half a second over the target, the release; the game's release rules and notices take it from there.
/// </summary>
public sealed class ScriptedDrag
{
    private const int GlideFrames = 30;

    private readonly GameScene _scene;
    private readonly DragEntry _drag;
    private int _frame;

    public ScriptedDrag(GameScene scene, DragEntry drag)
    {
        _scene = scene;
        _drag = drag;
    }

    /// <summary>Takes the next step; true once the item has been let go.</summary>
    public bool Step()
    {
        var dragAndDrop = _scene.DragAndDrop;
        if (_frame == 0)
        {
            var from = _scene.MergePlatform.GetCellByIndex(_drag.From);
            dragAndDrop.StartDragItem(Screen(from.getItemTransform().Position + new Vector3(0, 0.4f, 0)));
        }
        else if (_frame <= GlideFrames)
        {
            var to = _scene.MergePlatform.GetCellByIndex(_drag.To).Transform.Position;
            dragAndDrop.MoveItem(Screen(new Vector3(to.X, GameScene.DragPlaneHeight, to.Z)));
        }
        else
        {
            dragAndDrop.ReleaseItem();
            return true;
        }
        _frame++;
        return false;
    }

    private Vector2 Screen(Vector3 world)
    {
        var p = _scene.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
