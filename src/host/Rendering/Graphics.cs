using System.Runtime.CompilerServices;

namespace Host;

/// <summary>
/// Per-host drawing state: the screen size, the scene's ambient light and fog, the pool of temporary render
/// targets and full-screen copies. In a headless host the copies do nothing and the screen keeps its
/// default size, so the same game code runs in tests.
/// </summary>
public sealed class Graphics
{
    private static readonly ConditionalWeakTable<GameHost, Graphics> PerHost = new();
    private readonly List<RenderTarget> _pool = new();

    public static Graphics Of(GameHost host) => PerHost.GetValue(host, static _ => new Graphics());

    public int ScreenWidth { get; internal set; } = 1280;
    public int ScreenHeight { get; internal set; } = 720;

    public Rgba AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);
    public Rgba FogColor { get; set; } = new(0.70f, 0.78f, 0.88f);
    /// <summary>Exponential-squared fog density per metre; 0 turns fog off.</summary>
    public float FogDensity { get; set; } = 0.004f;

    /// <summary>Frames drawn so far by the renderer (stays 0 headless).</summary>
    public long FramesDrawn { get; internal set; }

    /// <summary>Set by the window renderer; null in a headless host.</summary>
    internal IBlitter? Blitter { get; set; }

    /// <summary>Render targets currently handed out.</summary>
    public int TemporariesInUse => _pool.Count(t => t.InUse);

    /// <summary>A render target of at least 1x1 pixels, reused from the pool when one of that size is free.</summary>
    public RenderTarget GetTemporary(int width, int height, int depthBits = 24)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        _requests++;
        if (_requests % StaleCheckEvery == 0) DropStale();
        foreach (var t in _pool)
        {
            if (t.InUse || t.Width != width || t.Height != height || t.DepthBits != depthBits) continue;
            t.InUse = true;
            t.LastRequest = _requests;
            return t;
        }
        var fresh = new RenderTarget(width, height, depthBits) { InUse = true, LastRequest = _requests };
        _pool.Add(fresh);
        return fresh;
    }

    // A window resized by dragging asks for a new size every frame: targets of sizes nobody asks for any more
    // leave the pool, and the renderer frees their pictures on the graphics card.
    private const int StaleCheckEvery = 120, StaleAfterRequests = 600;
    private readonly List<RenderTarget> _dropped = new();
    private long _requests;

    /// <summary>Targets in the pool, handed out or free.</summary>
    public int PooledTargets => _pool.Count;

    internal IReadOnlyList<RenderTarget> Pool => _pool;

    /// <summary>Targets that left the pool and still hold graphics-card memory, until the renderer frees them.</summary>
    public IReadOnlyList<RenderTarget> DroppedTargets => _dropped;

    internal void ForgetDropped() => _dropped.Clear();

    private void DropStale()
    {
        for (int i = _pool.Count - 1; i >= 0; i--)
        {
            var t = _pool[i];
            if (t.InUse || _requests - t.LastRequest <= StaleAfterRequests) continue;
            _pool.RemoveAt(i);
            _dropped.Add(t);
        }
    }

    /// <summary>Gives a temporary target back; releasing one twice or null is harmless.</summary>
    public void ReleaseTemporary(RenderTarget? target)
    {
        if (target != null) target.InUse = false;
    }

    /// <summary>Asks for <paramref name="target"/> to be cleared before it is drawn into next.</summary>
    public void Clear(RenderTarget? target)
    {
        if (target != null) target.ClearRequested = true;
    }

    /// <summary>
    /// Copies <paramref name="source"/> over the whole screen (or <paramref name="destination"/>), through
    /// <paramref name="material"/>'s shader when one is given.
    /// </summary>
    public void Blit(Texture source, RenderTarget? destination = null, Material? material = null)
    {
        LastBlit = new BlitRecord(source, destination, material);
        BlitCount++;
        Blitter?.Blit(source, destination, material);
    }

    /// <summary>The latest full-screen copy asked for (in either host), so tools and tests can see what was drawn through what.</summary>
    public BlitRecord? LastBlit { get; private set; }

    /// <summary>Full-screen copies asked for so far.</summary>
    public long BlitCount { get; private set; }

}

/// <summary>One full-screen copy: what was copied, where to (null: the screen) and through which material.</summary>
public readonly record struct BlitRecord(Texture Source, RenderTarget? Destination, Material? Material);

/// <summary>The window renderer's side of <see cref="Graphics.Blit"/>.</summary>
internal interface IBlitter
{
    void Blit(Texture source, RenderTarget? destination, Material? material);
}
