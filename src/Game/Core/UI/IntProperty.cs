namespace Core.UI;

/// <summary>An observable 32-bit integer; the level number and the money balances are held in these.</summary>
public class IntProperty : IProperty<int>
{
    /// <summary>Stores the start value; nobody can be listening yet, so nobody is told.</summary>
    public IntProperty(int newValue) => Value = newValue;

    /// <summary>
    /// The listeners in registration order. A delegate list is immutable, so a notification walks the list as it
    /// stood when it began: listeners added or removed by a listener take effect from the next change.
    /// </summary>
    public event Action<int>? OnValueChanged;

    /// <inheritdoc />
    public int Value { get; private set; }

    /// <inheritdoc />
    public void SetValue(int newValue, bool force)
    {
        if (newValue == Value && !force) return;
        Value = newValue;
        RaiseOnValueChangedEvent();
    }

    /// <inheritdoc />
    public void RegisterValueChangeListener(Action<int> listener) => OnValueChanged += listener;

    /// <inheritdoc />
    public void UnregisterValueChangeListener(Action<int> listener) => OnValueChanged -= listener;

    private void RaiseOnValueChangedEvent() => OnValueChanged?.Invoke(Value);
}
