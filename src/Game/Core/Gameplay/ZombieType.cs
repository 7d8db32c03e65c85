namespace Core.Gameplay;

/// <summary>The six zombie looks; each has its own model and death effect.</summary>
public enum ZombieType
{
    Biohazard1 = 0,
    Infected2 = 1,
    Mechanic3 = 2,
    Policeman4 = 3,
    Prisoner5 = 4,
    Meaty6 = 5,
}
