using Core;
using Core.Gameplay;
using Scrapline.Scene.Content;
using Scrapline.Scene.Models;

namespace Scrapline.Game.Tests.Visuals;

/// <summary>
/// The game's board of <see cref="BoardFixture"/> dressed with the real looks: every cell built by
/// <see cref="CellModels.Build"/>, the car by <see cref="CarModel.Build"/>, and items made from templates whose model
/// builder is <see cref="ItemModels.Build"/>.
/// </summary>
/// <remarks>
/// The scene is built without models and dressed here with the same builders the scene uses, because the scene
/// keeps no handle on the cell looks it builds, and the tests need each cell's plate and materials.
/// </remarks>
public sealed class VisualBoard
{
    private VisualBoard()
    {
        Board = BoardFixture.Create();
        foreach (var cell in Board.Board.Cells) Cells.Add(CellModels.Build(cell));
        Car = CarModel.Build(Board.Car.SceneObject);
        var templates = new Templates();
        new ItemTemplateFactory(ItemModels.Build).Fill(templates, ItemContent.Load());
        Spawner = new ItemsSpawner(templates, Board.Board, Board.LevelObjects);
        Board.Host.Step();
    }

    public BoardFixture Board { get; }
    public List<CellVisual> Cells { get; } = new();
    public CarModelParts Car { get; }

    /// <summary>Spawns items with their real models (the fixture's own spawner makes bare ones).</summary>
    public ItemsSpawner Spawner { get; }

    public static VisualBoard Create() => new();

    public Cell this[int index] => Board[index];

    /// <summary>Puts a modelled item on a cell and lets it settle.</summary>
    public Item Put(ItemType type, int stage, int cellIndex)
    {
        var item = Spawner.SpawnItemOnCell(type, stage, cellIndex);
        Board.Settle();
        return item;
    }

    public CarPartModels Slot(ItemType type) => type switch
    {
        ItemType.Wheel => Car.Wheels,
        ItemType.Gun => Car.Gun,
        ItemType.Shield => Car.Shield,
        ItemType.MeteorDevice => Car.MeteorDevice,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no slot"),
    };

    /// <summary>Which of a slot's models are shown: "bare", "1" … "4", joined by commas; "" when none is.</summary>
    public string Shown(ItemType type)
    {
        var slot = Slot(type);
        var shown = new List<string>();
        if (slot.Base.ActiveSelf) shown.Add("bare");
        for (var stage = 1; stage <= 4; stage++)
            if (slot.Stage(stage)!.ActiveSelf) shown.Add(stage.ToString());
        return string.Join(",", shown);
    }

    public static int SpecialCellOf(ItemType type) => type switch
    {
        ItemType.Wheel => 25,
        ItemType.Gun => 26,
        ItemType.Shield => 27,
        ItemType.MeteorDevice => 28,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no special cell"),
    };
}
