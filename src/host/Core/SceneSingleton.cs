using System.Runtime.CompilerServices;

namespace Host;

/// <summary>
/// The class-wide Instance accessor of a scene's one controller: a non-owning reference cached per host
/// (never in a static field shared by every host), looked up again by type in the host's loaded scene when
/// it is empty or destroyed. Empty when the scene has none or no host is running on this thread.
/// Declare one as a static field and read it through <see cref="Get"/>; two hosts on two threads each see
/// their own controller.
/// </summary>
public sealed class SceneSingleton<T> where T : Component
{
    private sealed class Slot
    {
        public T? Value;
    }

    private readonly ConditionalWeakTable<GameHost, Slot> _perHost = new();

    /// <summary>The live controller of the current host, found and cached on first use.</summary>
    public T? Get() => GameHost.Current is { } host ? Get(host) : null;

    /// <summary>The live controller of <paramref name="host"/>, found and cached on first use.</summary>
    public T? Get(GameHost host)
    {
        var slot = _perHost.GetValue(host, static _ => new Slot());
        var cached = slot.Value;
        if (cached.IsLive()) return cached;
        cached = host.FindFirst<T>();
        slot.Value = cached;
        return cached;
    }

    /// <summary>For components that register themselves when created: caches <paramref name="value"/> for its own host.</summary>
    public void Set(T value) => _perHost.GetValue(value.Host, static _ => new Slot()).Value = value;

    /// <summary>Empties the current host's cache, so the next read looks the controller up again.</summary>
    public void Clear()
    {
        if (GameHost.Current is { } host && _perHost.TryGetValue(host, out var slot)) slot.Value = null;
    }

    /// <summary>The current host's cached reference without a lookup (may be empty or destroyed).</summary>
    public T? Peek => GameHost.Current is { } host && _perHost.TryGetValue(host, out var slot) ? slot.Value : null;
}
