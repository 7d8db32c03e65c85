using Scrapline.Engine.Physics;

namespace Scrapline.Scene;

/// <summary>
/// The scene's layer numbers, and the masks the drag and drop casts against. Kept in one place so that a collider put
/// on the wrong layer shows up here and nowhere else.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Items = 8;
    public const int Cells = 9;
    public const int Car = 10;
    public const int DragPlane = 11;
    public const int Zombies = 12;
    public const int Ground = 13;
    public const int Triggers = 14;

    /// <summary>What a picking ray may hit: items only.</summary>
    public static int ItemMask => PhysicsWorld.MaskOf(Items);

    /// <summary>What the finger's ray slides over while dragging.</summary>
    public static int DragPlaneMask => PhysicsWorld.MaskOf(DragPlane);

    /// <summary>What a drop can land on: cells and the car, never the items (the dragged one sits right on the ray).</summary>
    public static int ReleaseMask => PhysicsWorld.MaskOf(Cells) | PhysicsWorld.MaskOf(Car);
}
