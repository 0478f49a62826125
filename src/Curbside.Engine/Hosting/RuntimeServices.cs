namespace Curbside.Engine.Hosting;

/// <summary>
/// The game's own per-run services (the desktop settings store, say), one per type, set by whoever
/// creates them (the launcher) and read by the components that need them. They go with the runtime.
/// </summary>
public sealed class RuntimeServices
{
    private readonly Dictionary<Type, object> _byType = [];

    /// <summary>Registers <paramref name="service"/> as this run's <typeparamref name="T"/>, replacing any before it.</summary>
    public void Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _byType[typeof(T)] = service;
    }

    /// <summary>This run's <typeparamref name="T"/>, or null when nobody set one.</summary>
    public T? Get<T>()
        where T : class => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
