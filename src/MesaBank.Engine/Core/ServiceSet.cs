namespace MesaBank.Engine;

/// <summary>
/// The app's services, one object of each type, handed down the tree through the loop: a component asks its
/// loop for what it needs instead of reading a global. The composition root fills it at boot.
/// </summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>Makes <paramref name="service"/> the one <typeparamref name="T"/>; a later call replaces it.</summary>
    public T Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
        return service;
    }

    /// <summary>The one <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The one <typeparamref name="T"/>; a missing service is a boot fault.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} was set on this loop");

    public void Remove<T>() where T : class => services.Remove(typeof(T));
}
