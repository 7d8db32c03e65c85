using System.Numerics;
using Core;
using Core.Events;
using Core.Gameplay;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Physics;
using Scrapline.Engine.Scene;
using Scrapline.Scene;
using Scrapline.Scene.Content;

namespace Scrapline.Game.Tests.Board;

/// <summary>
/// A headless merge board in one line: a camera looking down at 5 × 5 ordinary cells and the four special cells, the
/// car behind them, the drag plane, the items holder, the input, the drag and drop with its release rules and the
/// spawner, with item templates from content/items.json and no models. Items are put on cells and dragged with the
/// host's pointer at the cells' projected screen points.
/// </summary>
/// <remarks>Starts from an empty event hub; the benchmarks link this file too, so it uses nothing of xunit.</remarks>
public sealed class BoardFixture
{
    public const float CellPitch = 1.12f;
    public const float DragPlaneHeight = 0.5f;
    public static readonly Vector3 CarPosition = new(0, 0, -6.5f);

    private BoardFixture(float frameTime)
    {
        EventAggregator.ResetAll();
        Host = new HeadlessHost(frameTime);
        var world = Host.World;

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 13, 6);
        cameraObject.Transform.LookAt(new Vector3(0, 0, -2), Vector3.UnitY);
        Camera = cameraObject.AddComponent(new Camera { FieldOfView = 55 });
        world.MainCamera = Camera;

        var boardObject = world.CreateObject("Board");
        var cells = new List<Cell>();
        for (var i = 0; i < 25; i++)
        {
            var position = new Vector3((i % 5 - 2) * CellPitch, 0, (i / 5 - 2) * CellPitch);
            cells.Add(CreateCell(boardObject, i, ItemType.Default, position, 1f));
        }
        ItemType[] special = { ItemType.Wheel, ItemType.Gun, ItemType.Shield, ItemType.MeteorDevice };
        for (var k = 0; k < special.Length; k++)
            cells.Add(CreateCell(boardObject, 25 + k, special[k], new Vector3((k - 1.5f) * 1.4f, 0, -3.84f), 1.25f));
        Board = boardObject.AddComponent(new MergePlatform());
        Board.SetCells(cells);

        var carObject = world.CreateObject("Car");
        carObject.Layer = Layers.Car;
        carObject.Transform.Position = CarPosition;
        carObject.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 3), Center = new Vector3(0, 0.5f, 0) });
        Car = carObject.AddComponent(new Car());

        var plane = world.CreateObject("DragPlane");
        plane.Layer = Layers.DragPlane;
        plane.Transform.Position = new Vector3(0, DragPlaneHeight, 0);
        plane.AddComponent(new PlaneCollider());
        DragPlane = plane;

        ItemsHolder = world.CreateObject("Items");
        LevelObjects = new LevelObjects { ItemsHolder = ItemsHolder, Car = Car };
        Templates = new Templates();
        new ItemTemplateFactory(static (_, _) => { }).Fill(Templates, ItemContent.Load());
        Spawner = new ItemsSpawner(Templates, Board, LevelObjects);

        var input = world.CreateObject("Input");
        Input = input.AddComponent(new PlayerInput());
        Drag = input.AddComponent(new DragAndDrop
        {
            DragRaycastPlane = Layers.DragPlaneMask,
            ReleaseLayer = Layers.ReleaseMask,
            ItemLayer = Layers.ItemMask,
        });
        ReleaseHandler = input.AddComponent(new DragReleaseHandler(Drag, Board));
        ReleaseHandler.Construct(Spawner);
        Drag.Construct(Input);
        Drag.Activate();
        Board.UpdateFreeCellList();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Camera Camera { get; }
    public MergePlatform Board { get; }
    public Car Car { get; }
    public SceneObject DragPlane { get; }
    public SceneObject ItemsHolder { get; }
    public LevelObjects LevelObjects { get; }
    public Templates Templates { get; }
    public ItemsSpawner Spawner { get; }
    public PlayerInput Input { get; }
    public DragAndDrop Drag { get; }
    public DragReleaseHandler ReleaseHandler { get; }

    public static BoardFixture Create(float frameTime = 1f / 60f) => new(frameTime);

    public Cell this[int index] => Board.GetCellByIndex(index);

    /// <summary>Puts an item on a cell and lets its spawn animations finish, so it can be picked up.</summary>
    public Item Put(ItemType type, int stage, int cellIndex)
    {
        var item = Spawner.SpawnItemOnCell(type, stage, cellIndex);
        Settle();
        return item;
    }

    /// <summary>Runs a second of frames: every glide, bounce and growth is over, destroyed objects are gone.</summary>
    public void Settle() => Host.Run(1f);

    /// <summary>The screen point over the middle of an item standing on <paramref name="cell"/>.</summary>
    public Vector2 ItemPoint(Cell cell) => Screen(cell.getItemTransform().Position + new Vector3(0, ItemTemplateFactory.ColliderSize.Y / 2, 0));

    /// <summary>The screen point whose drag-plane hit lies straight above <paramref name="world"/>.</summary>
    public Vector2 DragPoint(Vector3 world) => Screen(new Vector3(world.X, DragPlaneHeight, world.Z));

    public Vector2 DragPoint(Cell cell) => DragPoint(cell.Transform.Position);

    /// <summary>A point of the drag plane far off the board, over nothing.</summary>
    public Vector2 NothingPoint => DragPoint(new Vector3(9, 0, 0));

    public Vector2 CarPoint => DragPoint(CarPosition);

    /// <summary>Presses over the item on <paramref name="from"/>, slides to <paramref name="to"/>, waits for the item to catch up and lets go.</summary>
    public void DragTo(Cell from, Vector2 to)
    {
        Host.Press(ItemPoint(from));
        Host.Step();
        Host.Move(to);
        Host.Step(40);
        Host.Release();
        Host.Step();
    }

    public void DragTo(Cell from, Cell to) => DragTo(from, DragPoint(to));

    /// <summary>
    /// What stands where, as "1: Gun 2" per taken cell in board order. Fails when a cell's flag disagrees with its item,
    /// an item does not know its cell, or an item object under the holder stands on no cell.
    /// </summary>
    public List<string> Contents()
    {
        var contents = new List<string>();
        var placed = 0;
        foreach (var cell in Board.Cells)
        {
            if (cell.IsFree != (cell.Item == null)) throw new InvalidOperationException($"{cell}: IsFree is {cell.IsFree} but its item is {cell.Item?.ToString() ?? "none"}.");
            if (cell.Item == null) continue;
            if (cell.Item.Cell != cell) throw new InvalidOperationException($"{cell} holds {cell.Item}, which belongs to {cell.Item.Cell?.ToString() ?? "no cell"}.");
            if (cell.Item.IsDestroyed) throw new InvalidOperationException($"{cell} holds a destroyed {cell.Item}.");
            contents.Add($"{cell.Index}: {BoardJournal.Name(cell.Item)}");
            placed++;
        }
        var objects = ItemsHolder.Transform.ChildCount;
        if (objects != placed) throw new InvalidOperationException($"{objects} item objects stand under the holder but {placed} cells hold an item.");
        return contents;
    }

    private Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private Cell CreateCell(SceneObject board, int index, ItemType type, Vector3 position, float size)
    {
        var obj = World.CreateObject(type == ItemType.Default ? $"Cell {index}" : $"{type} cell", board.Transform);
        obj.Layer = Layers.Cells;
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = new Vector3(size, 0.1f, size), Center = new Vector3(0, -0.05f, 0) });
        var anchor = World.CreateObject("Anchor", obj.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        return obj.AddComponent(new Cell { Index = index, ItemType = type, ItemAnchor = anchor.Transform });
    }
}
