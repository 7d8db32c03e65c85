/*
 * Turns the car's JSON into one checked, immutable record. Load fetches the text and Parse does
 * the rest: it opens the three sections through CombatValues, which turns away unknown members,
 * then reads the numbers against inclusive ranges. No value has a default, so the first one
 * missing or out of range throws a ContentException and no record is made.
 */
using System.Text.Json;

namespace Scrapline.Scene.Content;

/// <summary>The car's values from content/car.json: health, driving and steering, and the weapon.</summary>
public sealed record CarContent(
    int BaseHealth,
    int BonusHealth,
    float CruisingSpeed,
    float AccelerationTime,
    float TurnSpeed,
    float TurnRange,
    float MaxTurnAngle,
    float AngleTurnSpeed,
    float ShootInterval,
    float RangeAhead,
    float RangeHalfWidth)
{
    public const string File = "content/car.json";

    public static CarContent Load() => Parse(ContentFiles.ReadText(File), File);

    public static CarContent Parse(string json, string file)
    {
        using var document = ContentFiles.Parse(json, file);
        var root = document.RootElement;
        ContentFiles.ExpectObject(root, file, "", "health", "movement", "weapon");
        var health = CombatValues.Section(root, "health", file, "base", "bonusPerShieldStage");
        // These names are only the permitted ones; it is the reads below that make them required,
        // so a new value belongs in both places.
        var movement = CombatValues.Section(root, "movement", file, "cruisingSpeed", "accelerationTime", "turnSpeed", "turnRange", "maxTurnAngle", "angleTurnSpeed");
        var weapon = CombatValues.Section(root, "weapon", file, "shootInterval", "rangeAhead", "rangeHalfWidth");
        // The arguments are positional and nine of them are floats, so two swapped lines would
        // still compile; keep the order of the record's parameters.
        return new CarContent(
            CombatValues.Whole(health, "base", file, "health", 1, 10000),
            CombatValues.Whole(health, "bonusPerShieldStage", file, "health", 0, 10000),
            CombatValues.Number(movement, "cruisingSpeed", file, "movement", 0.1f, 100f),
            CombatValues.Number(movement, "accelerationTime", file, "movement", 0f, 10f),
            CombatValues.Number(movement, "turnSpeed", file, "movement", 0f, 100f),
            CombatValues.Number(movement, "turnRange", file, "movement", 0f, RunnerLayout.RoadHalfWidth),
            CombatValues.Number(movement, "maxTurnAngle", file, "movement", 0f, 90f),
            CombatValues.Number(movement, "angleTurnSpeed", file, "movement", 0f, 100f),
            CombatValues.Number(weapon, "shootInterval", file, "weapon", 0.01f, 10f),
            CombatValues.Number(weapon, "rangeAhead", file, "weapon", 1f, 100f),
            CombatValues.Number(weapon, "rangeHalfWidth", file, "weapon", 0.5f, 50f));
    }
}
