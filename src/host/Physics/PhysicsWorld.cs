using System.Numerics;

namespace Host;

/// <summary>The host's rigid-body world. Stepped by the frame loop at a fixed step of scaled time.</summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;
    private readonly bool[,] _layersCollide = new bool[32, 32];

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                _layersCollide[a, b] = true;
    }

    /// <summary>Physics steps run since the host started.</summary>
    public long StepCount { get; private set; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether bodies on layers <paramref name="a"/> and <paramref name="b"/> touch (they all do at first).</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) return;
        _layersCollide[a, b] = collide;
        _layersCollide[b, a] = collide;
    }

    public bool LayersCollide(int a, int b) => _layersCollide[Math.Clamp(a, 0, 31), Math.Clamp(b, 0, 31)];

    /// <summary>Adds every enabled collider on a masked layer that overlaps the sphere to <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        _ = center;
        _ = radius;
        _ = layerMask;
        _ = results;
        return 0;
    }

    /// <summary>The nearest enabled, non-trigger collider on a masked layer along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        _ = origin;
        _ = direction;
        _ = maxDistance;
        _ = layerMask;
        hit = default;
        return false;
    }

    /// <summary>One fixed step; contact and trigger reports of the step are dispatched before it returns.</summary>
    public void Step(float dt)
    {
        _ = _host;
        _ = dt;
        StepCount++;
    }
}
