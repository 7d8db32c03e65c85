namespace Core.UI;

/// <summary>An observable 32-bit float, 0 until set.</summary>
public class FloatProperty : IProperty<float>
{
    /// <summary>
    /// The listeners in registration order. A delegate list is immutable, so a notification walks the list as it
    /// stood when it began: listeners added or removed by a listener take effect from the next change.
    /// </summary>
    public event Action<float>? OnValueChanged;

    /// <inheritdoc />
    public float Value { get; private set; }

    /// <inheritdoc />
    /// <remarks>
    /// Equality is the IEEE comparison on purpose: 0 and -0 count as equal (the held zero keeps its sign),
    /// and NaN equals nothing, so every NaN is stored and heard.
    /// </remarks>
    public void SetValue(float newValue, bool force)
    {
        if (newValue == Value && !force) return;
        Value = newValue;
        RaiseOnValueChangedEvent();
    }

    /// <inheritdoc />
    public void RegisterValueChangeListener(Action<float> listener) => OnValueChanged += listener;

    /// <inheritdoc />
    public void UnregisterValueChangeListener(Action<float> listener) => OnValueChanged -= listener;

    private void RaiseOnValueChangedEvent() => OnValueChanged?.Invoke(Value);
}
