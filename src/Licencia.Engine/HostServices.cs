namespace Licencia.Engine;

/// <summary>
/// The app's own services (its progress store, its recorder, the theme its scenes are built in), handed
/// to the host at start-up and read by scene data and controllers by their type, so no scene reaches
/// them through a static.
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> byType = [];

    /// <summary>Hands the host a service; a second one of the same type replaces the first.</summary>
    public void Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        byType[typeof(T)] = service;
    }

    /// <summary>
    /// Hands the host a service that is still being made (on another thread since start-up): the first
    /// scene that asks for it waits for it; a fault in making it comes out of that ask.
    /// </summary>
    public void Add<T>(Lazy<T> later) where T : class
    {
        ArgumentNullException.ThrowIfNull(later);
        byType[typeof(T)] = later;
    }

    private static T Resolve<T>(object s) where T : class => s is Lazy<T> later ? later.Value : (T)s;

    /// <summary>The service of that type, or null where the app handed none in.</summary>
    public T? TryGet<T>() where T : class => byType.TryGetValue(typeof(T), out var s) ? Resolve<T>(s) : null;

    /// <summary>The service of that type; a scene that asks for one the app never handed in is a fault of ours.</summary>
    public T Get<T>() where T : class =>
        byType.TryGetValue(typeof(T), out var s) ? Resolve<T>(s) : throw new InvalidOperationException($"the host has no {typeof(T).Name}");

    /// <summary>The service of that type, or null when the app handed in none (the driver's optional ops).</summary>
    public T? Find<T>() where T : class => byType.TryGetValue(typeof(T), out var s) ? Resolve<T>(s) : null;
}
