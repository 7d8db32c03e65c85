namespace Core.UI;

/// <summary>An observable bool, false until set.</summary>
public class BoolProperty : IProperty<bool>
{
    /// <summary>
    /// The listeners in registration order. A delegate list is immutable, so a notification walks the list as it
    /// stood when it began: listeners added or removed by a listener take effect from the next change.
    /// </summary>
    public event Action<bool>? OnValueChanged;

    /// <inheritdoc />
    public bool Value { get; private set; }

    /// <inheritdoc />
    public void SetValue(bool newValue, bool force)
    {
        if (newValue == Value && !force) return;
        Value = newValue;
        OnValueChanged?.Invoke(newValue);
    }

    /// <inheritdoc />
    public void RegisterValueChangeListener(Action<bool> listener) => OnValueChanged += listener;

    /// <inheritdoc />
    public void UnregisterValueChangeListener(Action<bool> listener) => OnValueChanged -= listener;
}
