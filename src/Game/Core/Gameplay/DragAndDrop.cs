using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Scrapline.Engine.UI;

namespace Core.Gameplay;

/// <summary>
/// Picks up the item under the finger, lets it float after the finger over the invisible drag plane, and on release
/// looks straight down from the item to tell what it was dropped on. It moves only the dragged item; what a drop does
/// to the board is up to the listeners of the four release notices.
/// </summary>
/// <remarks>
/// <see cref="Component.Enabled"/> gates only the following of the finger: a tap still picks an item up and its
/// release is still classified, from wherever the item stands (in the runner stage that sends it home).
/// </remarks>
public class DragAndDrop : Component
{
    /// <summary>Default height above the drag plane, along its normal, at which a dragged item floats.</summary>
    public const float DefaultHoverHeight = 0.7f;

    /// <summary>How much of the way to the finger an item covers per second of frame time (clamped to one frame).</summary>
    public const float FollowRate = 27f;

    /// <summary>The drop ray is this long: from one normal length above the item down through the board.</summary>
    public const float DropRayLength = 20f;

    private int _dragRaycastPlane;
    private int _releaseLayer;
    private int _itemLayer;
    private float _hoverHeight = DefaultHoverHeight;
    private Camera? _camera;
    private Item? _draggedItem;
    private Vector3 _dragHitPosition;
    private Vector3 _dragHitNormal;
    private PlayerInput? _playerInput;
    private Action? _dragItem;
    private Action? _releaseItem;

    /// <summary>Layer mask of the drag plane.</summary>
    public int DragRaycastPlane
    {
        get => _dragRaycastPlane;
        init => _dragRaycastPlane = value;
    }

    /// <summary>Layer mask the drop ray may hit: the cells and the car, never the items.</summary>
    public int ReleaseLayer
    {
        get => _releaseLayer;
        init => _releaseLayer = value;
    }

    /// <summary>Layer mask of the items' colliders.</summary>
    public int ItemLayer
    {
        get => _itemLayer;
        init => _itemLayer = value;
    }

    public float HoverHeight
    {
        get => _hoverHeight;
        init => _hoverHeight = value;
    }

    /// <summary>Point of the last drag-plane hit; zero until the first.</summary>
    public Vector3 DragHitPosition => _dragHitPosition;

    /// <summary>Normal of the last drag-plane hit; zero until the first.</summary>
    public Vector3 DragHitNormal => _dragHitNormal;

    /// <summary>The item being dragged, or null.</summary>
    public Item? DraggedItem => _draggedItem;

    public event Action<Item>? ItemDragged;

    public event Action<Item>? ItemReleased;

    /// <summary>Dropped over a free cell.</summary>
    public event Action<Item, Cell>? ReleasedOnCell;

    /// <summary>Dropped over a taken cell; the second item is the dragged one itself when it came back over its own cell.</summary>
    public event Action<Item, Item>? ReleasedOnItem;

    /// <summary>Dropped over the car; <see cref="ReleasedOnNothing"/> follows for the same item.</summary>
    public event Action<Item>? ReleasedOnCar;

    /// <summary>Dropped over nothing the board knows (and after every drop on the car).</summary>
    public event Action<Item>? ReleasedOnNothing;

    public void Construct(PlayerInput playerInput) => _playerInput = playerInput;

    /// <summary>Starts listening to the input given to <see cref="Construct"/>; called once by the level start.</summary>
    public void Activate()
    {
        if (_playerInput == null) throw new InvalidOperationException($"{nameof(DragAndDrop)}.{nameof(Activate)} needs {nameof(Construct)} first.");
        _dragItem ??= DragItem;
        _releaseItem ??= ReleaseItem;
        _playerInput.Tap += _dragItem;
        _playerInput.Release += _releaseItem;
    }

    /// <summary>The tap handler: picks up the item under the finger, unless the press began on a button or panel.</summary>
    public void DragItem()
    {
        // The fight button sits over the board: a press on it must not lift the item underneath as well.
        if (UiLayer.PressBeganOverAnyLayer(World)) return;
        StartDragItem(_playerInput!.TouchPosition);
    }

    public void StartDragItem(Vector2 touchPosition)
    {
        var camera = CurrentCamera();
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(touchPosition);
        if (World.Physics.Raycast(ray, out var hit, float.PositiveInfinity, _itemLayer))
            _draggedItem = hit.SceneObject.GetComponent<Item>();
        if (_draggedItem != null) ItemDragged?.Invoke(_draggedItem);
    }

    public bool DraggingItem() => _draggedItem != null;

    public void MoveItem(Vector2 touchPosition)
    {
        var camera = CurrentCamera();
        if (camera == null || _draggedItem == null) return;
        if (!HitDragPlane(camera.ScreenPointToRay(touchPosition), out var hit)) return;
        _dragHitPosition = hit.Point;
        _dragHitNormal = hit.Normal;
        var target = hit.Point + hit.Normal * _hoverHeight;
        var t = Math.Clamp(World.Clock.DeltaTime * FollowRate, 0f, 1f);
        var transform = _draggedItem.Transform;
        var current = transform.Position;
        transform.Position = current + (target - current) * t;
    }

    public bool HitDragPlane(Ray ray, out RaycastHit hit) =>
        World.Physics.Raycast(ray, out hit, float.PositiveInfinity, _dragRaycastPlane);

    public void ReleaseItem()
    {
        if (_draggedItem != null) ReleaseObject();
    }

    public void ReleaseObject()
    {
        var item = _draggedItem!;
        var position = item.Transform.Position;
        _draggedItem = null;
        ItemReleased?.Invoke(item);
        if (HitUnder(position, out var hit))
        {
            if (Cell(hit, out var cell))
            {
                if (cell.IsFree) ReleasedOnCell?.Invoke(item, cell);
                else if (cell.Item != null) ReleasedOnItem?.Invoke(item, cell.Item);
                // A taken cell without an item breaks the board's own rule; sending the item home is the safe answer.
                else ReleasedOnNothing?.Invoke(item);
                return;
            }
            if (hit.SceneObject.GetComponent<Car>() != null) ReleasedOnCar?.Invoke(item);
        }
        ReleasedOnNothing?.Invoke(item);
    }

    /// <summary>The drop ray: from one normal length above the item straight down along the drag plane's normal.</summary>
    public bool HitUnder(Vector3 itemPosition, out RaycastHit hit) =>
        World.Physics.Raycast(new Ray(itemPosition + _dragHitNormal, -_dragHitNormal), out hit, DropRayLength, _releaseLayer);

    /// <summary>Whether the hit object carries a <see cref="Gameplay.Cell"/>, which it hands out.</summary>
    public static bool Cell(RaycastHit hit, [MaybeNullWhen(false)] out Cell cell)
    {
        cell = hit.SceneObject.GetComponent<Cell>();
        return cell != null;
    }

    protected override void OnFirstFrame() => _camera = World.MainCamera;

    protected override void OnFrame()
    {
        if (_playerInput != null && _playerInput.IsHolding && _draggedItem != null) MoveItem(_playerInput.TouchPosition);
    }

    protected override void OnDestroyed()
    {
        if (_playerInput == null) return;
        if (_dragItem != null) _playerInput.Tap -= _dragItem;
        if (_releaseItem != null) _playerInput.Release -= _releaseItem;
    }

    // The camera is taken before the first frame; a tap in the very frame the board was built still finds it.
    private Camera? CurrentCamera() => _camera ??= World.MainCamera;
}
