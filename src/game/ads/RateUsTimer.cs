using System.Runtime.CompilerServices;
using Host;

namespace Game;

/// <summary>
/// Counts play time for the rate prompt across scene loads, from the scene in which it is first placed; a
/// copy placed again by a later scene removes itself. Once <see cref="delay"/> has run out it stays ready.
/// </summary>
public sealed class RateUsTimer : Component
{
    public float delay = 600f;
    public bool ready;

    private static readonly ConditionalWeakTable<GameHost, StrongBox<RateUsTimer?>> PerHost = new();

    /// <summary>The live timer of the host running on this thread, or null.</summary>
    public static RateUsTimer? Instance => GameHost.Current is { } host ? InstanceOf(host) : null;

    public static RateUsTimer? InstanceOf(GameHost host) =>
        PerHost.TryGetValue(host, out var box) && box.Value.IsLive() ? box.Value : null;

    protected override void OnCreate()
    {
        var live = InstanceOf(Host);
        if (live != null && live != this)
        {
            Host.DestroyNow(Owner);
            return;
        }
        PerHost.GetOrCreateValue(Host).Value = this;
        Host.KeepAcrossScenes(Owner);
    }

    /// <summary>Play time in scaled seconds: it stands still at time scale 0, and long frames count in full.</summary>
    protected override void OnFrame()
    {
        if (ready) return;
        delay -= Time.DeltaTime;
        if (delay > 0f) return;
        delay = 0f;
        ready = true;
    }
}
