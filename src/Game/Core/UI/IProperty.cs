namespace Core.UI;

/// <summary>The writable side of an observable value, kept by the module that owns it.</summary>
public interface IProperty<T> : IPropertyReadOnly<T>
{
    /// <summary>
    /// Stores <paramref name="newValue"/> and notifies every listener in registration order. When the value equals the
    /// one held and <paramref name="force"/> is false, nothing is stored and nobody hears of it.
    /// </summary>
    void SetValue(T newValue, bool force);
}
