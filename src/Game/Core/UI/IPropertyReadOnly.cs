namespace Core.UI;

/// <summary>
/// A value that readers may watch: listeners hear every value that the owner stores through <see cref="IProperty{T}"/>.
/// </summary>
public interface IPropertyReadOnly<T>
{
    /// <summary>The value held now.</summary>
    T Value { get; }

    /// <summary>Appends <paramref name="listener"/>; registering it twice makes it hear every change twice.</summary>
    void RegisterValueChangeListener(Action<T> listener);

    /// <summary>Removes the most recent registration of <paramref name="listener"/>; an unknown listener is ignored.</summary>
    void UnregisterValueChangeListener(Action<T> listener);
}
