using System.Numerics;
using Core;
using Core.Gameplay;
using Core.States;
using Scrapline.Engine.Cameras;
using Scrapline.Engine.Hosting;
using Scrapline.Engine.Scene;
using Scrapline.Engine.Storage;
using Scrapline.Scene;
using Scrapline.Scene.Content;

namespace Scrapline.TestSupport;

/// <summary>
/// The game's merge board in one line: the real scene built by <see cref="GameScene.Build"/> in the headless host,
/// on a data folder of its own, started as a first launch and brought into the merge stage, with the first level's
/// start items taken off again so each test begins on an empty board. Items are put on cells through the game's own
/// spawner and dragged with the host's pointer at the cells' projected screen points.
/// </summary>
/// <remarks>
/// Sets the data folder and the main thread's queue for its run; <see cref="ProcessState.Reset"/> puts them back
/// and removes the folder. The benchmarks use this class too, so it uses nothing of xunit.
/// </remarks>
public sealed class BoardFixture
{
    /// <summary>Height of the plane a dragged item glides over, as the scene builds it.</summary>
    public const float DragPlaneHeight = GameScene.DragPlaneHeight;

    private BoardFixture(float frameTime, bool withModels)
    {
        Folder = ScratchFolder.Create("scrapline-board-");
        DataFolder.Override(Folder);
        Host = GameScene.CreateHeadlessHost(frameTime);
        Host.Bind();
        Scene = GameScene.Build(Host.World, Host, withModels);

        var services = Scene.GameScope.Services ?? throw new InvalidOperationException("The game scope built no container.");
        Spawner = (ItemsSpawner)services.GetService(typeof(ItemsSpawner))!;
        var gameplay = (BaseStateMachine<GameplayStates>)services.GetService(typeof(BaseStateMachine<GameplayStates>))!;
        if (gameplay.Current?.State != GameplayStates.MergeStage)
            throw new InvalidOperationException($"A first launch should start in the merge stage, but the gameplay state is {gameplay.Current?.State.ToString() ?? "none"}.");
        DragPlane = FindRoot(Host.World, o => o.Layer == Layers.DragPlane, "the drag plane");

        ClearBoard();
        Host.Step();
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    public World World => Host.World;
    public Camera Camera => Scene.Camera;
    public MergePlatform Board => Scene.MergePlatform;
    public Car Car => Scene.Car;
    public SceneObject DragPlane { get; }
    public SceneObject ItemsHolder => Scene.LevelObjects.ItemsHolder!;
    public LevelObjects LevelObjects => Scene.LevelObjects;
    public Templates Templates => Scene.Templates;
    public ItemsSpawner Spawner { get; }
    public PlayerInput Input => Scene.PlayerInput;
    public DragAndDrop Drag => Scene.DragAndDrop;
    public DragReleaseHandler ReleaseHandler => Scene.DragReleaseHandler;

    /// <param name="frameTime">Real seconds of each stepped frame.</param>
    /// <param name="withModels">Whether the scene is built with its models and effects (off where looks are not under test).</param>
    public static BoardFixture Create(float frameTime = 1f / 60f, bool withModels = false) => new(frameTime, withModels);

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
    public Vector2 DragPoint(Vector3 world) => Screen(new Vector3(world.X, DragPlane.Transform.Position.Y, world.Z));

    public Vector2 DragPoint(Cell cell) => DragPoint(cell.Transform.Position);

    /// <summary>A point of the drag plane beside the board, two cell pitches right of its last column: over nothing.</summary>
    public Vector2 NothingPoint
    {
        get
        {
            var last = this[BoardLayout.Columns - 1].Transform.Position;
            var pitch = last.X - this[BoardLayout.Columns - 2].Transform.Position.X;
            return DragPoint(last + new Vector3(2 * pitch, 0, 0));
        }
    }

    /// <summary>The point over the middle of the parked car.</summary>
    public Vector2 CarPoint => DragPoint(Car.Transform.Position);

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

    // The first launch put its start items down; the tests set up boards of their own.
    private void ClearBoard()
    {
        foreach (var cell in Board.Cells)
        {
            if (cell.Item is not { } item) continue;
            item.SceneObject.Destroy();
            cell.Free();
        }
        Board.UpdateFreeCellList();
    }

    private Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static SceneObject FindRoot(World world, Func<SceneObject, bool> match, string what)
    {
        foreach (var root in world.Roots)
            if (match(root)) return root;
        throw new InvalidOperationException($"The scene has no {what}.");
    }
}
