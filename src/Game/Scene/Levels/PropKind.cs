namespace Scrapline.Scene.Levels;

/// <summary>The roadside things a level layout can line its road with; each has its own model.</summary>
public enum PropKind
{
    Cactus,
    Rock,
    WreckedCar,
    Barrel,
    Pine,
    RoundTree,
    Fence,
    StreetLamp,
    Crate,
    Building,
    Mesa,
    Container,
    DeadTree,
    TyreStack,
}
