using Scrapline.Engine.Rendering;

namespace Scrapline.Scene.Models;

/// <summary>The colours the models are painted in, from the art direction, in one place so every piece matches.</summary>
public static class ModelPalette
{
    public static readonly Colour GunHue = Colour.Parse("#E8553D");
    public static readonly Colour GunHueDark = Colour.Parse("#B63F2C");
    public static readonly Colour ShieldHue = Colour.Parse("#3D8BE8");
    public static readonly Colour ShieldHueLight = Colour.Parse("#7FB5F5");
    public static readonly Colour MeteorHue = Colour.Parse("#9B59D0");
    public static readonly Colour MeteorHueDark = Colour.Parse("#6C3A9C");
    public static readonly Colour Orb = Colour.Parse("#FFB23E");
    public static readonly Colour OrbCore = Colour.Parse("#FFF0B8");
    public static readonly Colour Tyre = Colour.Parse("#2E2E33");
    public static readonly Colour Tread = Colour.Parse("#45454D");
    public static readonly Colour WheelSlotHue = Colour.Parse("#6B7280");

    public static readonly Colour MetalDark = Colour.Parse("#4A4F5C");
    public static readonly Colour Barrel = Colour.Parse("#5B6270");
    public static readonly Colour MetalLight = Colour.Parse("#C9CED6");

    public static readonly Colour CarBody = Colour.Parse("#FFC83D");
    public static readonly Colour CarBodyDark = Colour.Parse("#E09A22");
    public static readonly Colour CarGlass = Colour.Parse("#3B4A66");
    public static readonly Colour Headlight = Colour.Parse("#FFF6D5");
    public static readonly Colour TailLight = Colour.Parse("#E84D3D");

    /// <summary>A cell that would send the item held over it home: a clear red, darker than the health bar's.</summary>
    public static readonly Colour CellRefused = Colour.Parse("#F0675A");
    public static readonly Colour CellPlate = Colour.Parse("#F3EEE4");
    public static readonly Colour CellRim = Colour.Parse("#D8CFC0");
    public static readonly Colour CellTaken = Colour.Parse("#8EE08A");
    public static readonly Colour BoardBase = Colour.Parse("#9A8F80");

    private static readonly Colour[] Tiers =
    {
        Colour.Parse("#A7ADB5"), Colour.Parse("#5CC96B"), Colour.Parse("#4FA3F0"), Colour.Parse("#B06AE8"), Colour.Parse("#F2C14E"),
    };

    /// <summary>The tier colour of a stage: grey, green, blue, purple, gold; gold from stage 5 on (below 1 counts as 1).</summary>
    public static Colour Tier(int stage) => Tiers[Math.Clamp(stage, 1, 5) - 1];

    /// <summary>Whether a stage is past the last tier and gets the soft pulsing glow on top of gold.</summary>
    public static bool Glows(int stage) => stage >= 6;

    /// <summary>The model scale of a stage: grows 0.08 a stage from 0.88, capped at stage 5.</summary>
    public static float StageScale(int stage) => 0.8f + 0.08f * Math.Clamp(stage, 1, 5);

    /// <summary>A colour's shade: 1 keeps it, below 1 darkens.</summary>
    public static Colour Shade(Colour colour, float factor) => colour.Scaled(factor);
}
