using Scrapline.Engine.Logging;

namespace Core.UI;

/// <summary>
/// The car's health: a whole number that damage lowers without a floor, its maximum, a notice of every change made
/// by damage and a notice whenever damage leaves nothing. The setters and <see cref="Reset"/> raise no notice.
/// </summary>
public sealed class Health
{
    public Health(int maxValue)
    {
        Value = maxValue;
        Max = maxValue;
    }

    /// <summary>Current health; below zero when the last hit was bigger than what was left.</summary>
    public int Value { get; set; }

    public int Max { get; set; }

    public float Percent => (float)Value / Max;

    /// <summary>Raised by <see cref="TakeDamage"/> with the new value.</summary>
    public event Action<int>? HealthChanged;

    /// <summary>Raised by every <see cref="TakeDamage"/> that leaves the value at zero or below, a wreck's too.</summary>
    public event Action? Crushed;

    public void TakeDamage(int damage)
    {
        Value -= damage;
        HealthChanged?.Invoke(Value);
        // Read again: a listener of the change may have healed the car.
        if (Value > 0) return;
        Crushed?.Invoke();
        Log.Info("CarCrashed");
    }

    public void Reset() => Value = Max;
}
