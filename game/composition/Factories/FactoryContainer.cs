namespace Infrastructure.Factories;

public sealed class FactoryContainer : IFactoryContainer
{
    private readonly Dictionary<Type, IFactory> _factories = new();

    /// <summary>A new list of the registered factories.</summary>
    public IReadOnlyList<IFactory> Factories => _factories.Values.ToList();

    /// <summary>A new list: every factory's readers, factory after factory.</summary>
    public IReadOnlyList<ISaveProgressReader> ProgressReaders => _factories.Values.SelectMany(f => f.ProgressReaders).ToList();

    /// <summary>A new list: every factory's writers, factory after factory.</summary>
    public IReadOnlyList<ISavedProgress> ProgressWriters => _factories.Values.SelectMany(f => f.SavedProgresses).ToList();

    /// <summary>The factory set under <typeparamref name="T"/>; a type never set fails with a lookup error.</summary>
    public T Get<T>() where T : IFactory
        => _factories.TryGetValue(typeof(T), out var f) ? (T)f : throw new KeyNotFoundException($"No factory is registered under {typeof(T).Name}.");

    /// <summary>Registers <paramref name="factory"/> under <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void Set<T>(IFactory factory) where T : IFactory
    {
        ArgumentNullException.ThrowIfNull(factory);
        _factories[typeof(T)] = factory;
    }
}
