namespace Shadowline.Engine;

/// <summary>The outside services a world uses (ads, analytics, store review, calendar), by interface.
/// The world owns them: closing it disposes every service that holds resources.</summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is set up.");

    /// <summary>The service, or a <see cref="MissingServiceException"/> naming it and <paramref name="neededBy"/>.</summary>
    public T Require<T>(string neededBy) where T : class =>
        Get<T>() ?? throw new MissingServiceException(typeof(T), neededBy);

    internal void DisposeAll()
    {
        foreach (var s in _services.Values.Distinct())
        {
            try { (s as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Warn($"Closing the {s.GetType().Name} service failed: {e.Message}"); }
        }
        _services.Clear();
    }
}
