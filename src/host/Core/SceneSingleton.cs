namespace Host;

/// <summary>
/// The class-wide Instance accessor of a scene's one controller: a cached, non-owning reference that is
/// looked up again by type in the loaded scene when it is empty, destroyed or from another host.
/// Empty when the scene has none.
/// </summary>
public sealed class SceneSingleton<T> where T : Component
{
    private T? _cached;

    public T? Get()
    {
        var host = GameHost.Current;
        if (_cached.IsLive() && (host == null || _cached!.Host == host)) return _cached;
        _cached = host?.FindFirst<T>();
        return _cached;
    }

    /// <summary>For components that register themselves when created.</summary>
    public void Set(T? value) => _cached = value;

    /// <summary>The cached reference without a lookup (may be empty or destroyed).</summary>
    public T? Peek => _cached;
}
