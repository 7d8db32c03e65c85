/// <summary>The kinds of board item. <see cref="Default"/> marks an ordinary cell; no item ever has it.</summary>
public enum ItemType
{
    Default = 0,
    Shield = 1,
    Gun = 2,
    MeteorDevice = 3,
    Wheel = 4,
}
