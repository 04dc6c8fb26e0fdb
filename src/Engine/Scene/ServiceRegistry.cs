namespace Hearth;

/// <summary>
/// Services and the game's own per-world objects, by type (ad networks, purchase store, network clients,
/// settings, managers). Read from worker threads too (an ad network's callbacks), so it is safe across threads.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _services = new();
    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        return (T)_services.GetOrAdd(typeof(T), make());
    }

    /// <summary>Removes the service of type T when it is <paramref name="service"/> (a manager that goes away).</summary>
    public void Remove<T>(T service) where T : class =>
        _services.TryRemove(new KeyValuePair<Type, object>(typeof(T), service));
}
