namespace SlotBingo.Host.Scenes;

/// <summary>Services of the scene by type, so layers above the host can add theirs without the host knowing them.</summary>
public sealed class ServiceBag
{
    readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Has(Type type) => services.ContainsKey(type);

    /// <exception cref="InvalidOperationException">No service of the type was registered: the message names it.</exception>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"the scene has no {typeof(T).Name} service");
}
