using Core.Gameplay;
using Scrapline.Engine.Rendering;

namespace Scrapline.Scene.Models.ZombieModels;

/// <summary>
/// The proportions and colours of one kind of zombie: how long its legs are, how wide its body, how big its head,
/// and what it wears. The six kinds differ first by their clothes' colour, then by silhouette (the hunched infected,
/// the tall policeman in his cap, the round meaty one).
/// </summary>
public sealed record ZombieBody
{
    public required ZombieType Type { get; init; }

    /// <summary>Hip joint height: the legs hang from here to the ground.</summary>
    public required float LegLength { get; init; }

    public required float LegRadius { get; init; }

    /// <summary>Half the distance between the legs.</summary>
    public required float HipWidth { get; init; }

    /// <summary>From the hips to the neck.</summary>
    public required float TorsoHeight { get; init; }

    /// <summary>Half the body's width.</summary>
    public required float TorsoRadius { get; init; }

    /// <summary>Front-to-back thickness as a share of the width.</summary>
    public float TorsoDepth { get; init; } = 0.7f;

    public required float HeadRadius { get; init; }

    public required float ArmLength { get; init; }

    public required float ArmRadius { get; init; }

    /// <summary>Degrees the upper body leans forward over the hips.</summary>
    public float Hunch { get; init; }

    /// <summary>The colour of the clothes on the body: what a kind is told by from afar; its death burst takes it too.</summary>
    public required Colour Clothes { get; init; }

    /// <summary>A darker or contrasting second colour of the clothes (trim, stripes, straps).</summary>
    public required Colour Trim { get; init; }

    public required Colour Sleeves { get; init; }

    public required Colour Trousers { get; init; }

    public required Colour Skin { get; init; }

    public required Colour Feet { get; init; }

    /// <summary>Hands: skin, or gloves.</summary>
    public required Colour Hands { get; init; }

    /// <summary>How far below the neck the shoulders are.</summary>
    public float ShoulderDrop { get; init; } = 0.12f;

    /// <summary>Where the shoulders stand, from the body's middle.</summary>
    public float ShoulderWidth => TorsoRadius + ArmRadius * 0.6f;

    /// <summary>The zombie skin every kind shares, unless its body says otherwise.</summary>
    public static readonly Colour ZombieSkin = Colour.Parse("#9CC27A");

    private static readonly ZombieBody[] Bodies =
    {
        new()
        {
            Type = ZombieType.Biohazard1, LegLength = 0.72f, LegRadius = 0.15f, HipWidth = 0.16f, TorsoHeight = 0.78f, TorsoRadius = 0.34f,
            TorsoDepth = 0.8f, HeadRadius = 0.3f, ArmLength = 0.62f, ArmRadius = 0.12f,
            Clothes = Colour.Parse("#F2C230"), Trim = Colour.Parse("#2B2B33"), Sleeves = Colour.Parse("#F2C230"), Trousers = Colour.Parse("#E0B028"),
            Skin = ZombieSkin, Feet = Colour.Parse("#2B2B33"), Hands = Colour.Parse("#2B2B33"),
        },
        new()
        {
            Type = ZombieType.Infected2, LegLength = 0.7f, LegRadius = 0.11f, HipWidth = 0.13f, TorsoHeight = 0.7f, TorsoRadius = 0.25f,
            HeadRadius = 0.26f, ArmLength = 0.78f, ArmRadius = 0.085f, Hunch = 24f,
            Clothes = Colour.Parse("#7FBF4A"), Trim = Colour.Parse("#B8A98F"), Sleeves = Colour.Parse("#7FBF4A"), Trousers = Colour.Parse("#6B5843"),
            Skin = Colour.Parse("#7FBF4A"), Feet = Colour.Parse("#6FAA40"), Hands = Colour.Parse("#6FAA40"),
        },
        new()
        {
            Type = ZombieType.Mechanic3, LegLength = 0.74f, LegRadius = 0.14f, HipWidth = 0.15f, TorsoHeight = 0.76f, TorsoRadius = 0.31f,
            HeadRadius = 0.27f, ArmLength = 0.64f, ArmRadius = 0.1f,
            Clothes = Colour.Parse("#3D6FB5"), Trim = Colour.Parse("#2A4E82"), Sleeves = ZombieSkin, Trousers = Colour.Parse("#3D6FB5"),
            Skin = ZombieSkin, Feet = Colour.Parse("#6B4A2E"), Hands = ZombieSkin,
        },
        new()
        {
            Type = ZombieType.Policeman4, LegLength = 0.8f, LegRadius = 0.13f, HipWidth = 0.15f, TorsoHeight = 0.8f, TorsoRadius = 0.3f,
            HeadRadius = 0.26f, ArmLength = 0.66f, ArmRadius = 0.1f,
            Clothes = Colour.Parse("#2B3A67"), Trim = Colour.Parse("#F2C14E"), Sleeves = Colour.Parse("#2B3A67"), Trousers = Colour.Parse("#1E2847"),
            Skin = ZombieSkin, Feet = Colour.Parse("#1B1B20"), Hands = ZombieSkin,
        },
        new()
        {
            Type = ZombieType.Prisoner5, LegLength = 0.74f, LegRadius = 0.14f, HipWidth = 0.15f, TorsoHeight = 0.76f, TorsoRadius = 0.3f,
            HeadRadius = 0.27f, ArmLength = 0.64f, ArmRadius = 0.1f,
            Clothes = Colour.Parse("#FF8A1F"), Trim = Colour.Parse("#33282A"), Sleeves = Colour.Parse("#FF8A1F"), Trousers = Colour.Parse("#FF8A1F"),
            Skin = ZombieSkin, Feet = Colour.Parse("#F2F2F2"), Hands = ZombieSkin,
        },
        new()
        {
            Type = ZombieType.Meaty6, LegLength = 0.5f, LegRadius = 0.19f, HipWidth = 0.26f, TorsoHeight = 1.3f, TorsoRadius = 0.68f,
            TorsoDepth = 0.85f, HeadRadius = 0.23f, ArmLength = 0.6f, ArmRadius = 0.16f, ShoulderDrop = 0.42f,
            Clothes = Colour.Parse("#D9736B"), Trim = Colour.Parse("#A8453F"), Sleeves = Colour.Parse("#D9736B"), Trousers = Colour.Parse("#6B4F3A"),
            Skin = Colour.Parse("#D9736B"), Feet = Colour.Parse("#C2625B"), Hands = Colour.Parse("#C2625B"),
        },
    };

    /// <summary>The body of <paramref name="type"/>; an unknown type is a programmer's error.</summary>
    public static ZombieBody Of(ZombieType type) =>
        (uint)type < (uint)Bodies.Length
            ? Bodies[(int)type]
            : throw new ArgumentOutOfRangeException(nameof(type), type, "Zombies come in six kinds: Biohazard1, Infected2, Mechanic3, Policeman4, Prisoner5, Meaty6.");

    /// <summary>Every kind, in the order of their values.</summary>
    public static IReadOnlyList<ZombieBody> All => Bodies;
}
