/*
 * Turns down trigger pairs and wheeled bodies on driving surfaces first, and only then asks the
 * symmetric layer matrix.
 */
using Jitter2.Collision;

namespace Host;

/// <summary>Keeps shape pairs whose layers collide in the matrix; triggers never make contacts.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly bool[] _collide = new bool[32 * 32];

    public LayerFilter() => Array.Fill(_collide, true);

    public void Set(int a, int b, bool collide)
    {
        // Written both ways round, since pairs arrive in either order: layers 8 and 9 set entries
        // 265 and 296.
        _collide[a * 32 + b] = collide;
        _collide[b * 32 + a] = collide;
    }

    public bool Collide(int a, int b) => _collide[a * 32 + b];

    private static bool RidesOnWheels(Collider c) => c.Attached?.Component is { RidesOnWheels: true };

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // A proxy that names no collider has no layer to look up, so its pair is kept.
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (ca.IsDrivingSurface && RidesOnWheels(cb) || cb.IsDrivingSurface && RidesOnWheels(ca)) return false;
        return _collide[ca.Owner.Layer * 32 + cb.Owner.Layer];
    }
}
