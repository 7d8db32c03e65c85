namespace Core.Storage;

/// <summary>Something that puts its data into, and takes it back from, a container of type <typeparamref name="Tdata"/>.</summary>
public interface IStoragable<Tdata>
{
    void Save(Tdata data);

    void Load(Tdata data);
}
