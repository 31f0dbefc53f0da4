using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Host;

/// <summary>
/// A collision volume on an object; triggers report entries instead of pushing. The component's
/// <see cref="Component.Enabled"/> flag switches the collider: a disabled collider neither touches nor is found.
/// A collider without a <see cref="RigidBody"/> on its object or above it is static.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Attached != null) Host.Physics.Reattach(this);
        }
    }

    /// <summary>
    /// A surface that cars stand on through their wheels (the road). While a body rides on its wheels
    /// (<see cref="RigidBody.RidesOnWheels"/>), its colliders do not touch driving surfaces, which saves
    /// the contact tests of a car body against every road triangle beneath it.
    /// </summary>
    public bool IsDrivingSurface { get; set; }

    /// <summary>Offset of the volume's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body this collider belongs to: the nearest on its object or up its parent chain.</summary>
    public RigidBody? Body => Owner.GetComponentInParent<RigidBody>();

    /// <summary>The root object of this collider's hierarchy.</summary>
    public SceneObject Root => Owner.Root;

    internal PhysicsBody? Attached { get; set; }
    internal List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>The static holder kept while a collider without a body is switched off (see the physics world's parking).</summary>
    internal PhysicsBody? ParkedHolder { get; set; }

    /// <summary>The convex shape the collider has now and what it was built from.</summary>
    internal (ConvexShapeKey Key, RigidBodyShape Shape)? Built { get; set; }

    /// <summary>Whether the world has counted this collider in the room it keeps for convex colliders.</summary>
    internal bool HasConvexRoom { get; set; }

    // Two kept shapes: a traffic car's box alternates between its full size and one clear of the road.
    private (ConvexShapeKey Key, RigidBodyShape Shape)? _kept0, _kept1;

    internal void KeepBuiltShape()
    {
        if (Built is not { } built) return;
        Built = null;
        Keep(built);
    }

    internal void Keep((ConvexShapeKey Key, RigidBodyShape Shape) shape)
    {
        _kept1 = _kept0;
        _kept0 = shape;
    }

    internal bool HasKeptShape(in ConvexShapeKey key) =>
        (_kept0 is { } k0 && k0.Key.Matches(key)) || (_kept1 is { } k1 && k1.Key.Matches(key));

    /// <summary>A kept shape that matches <paramref name="key"/>, with the key it was really built from; null if none.</summary>
    internal (ConvexShapeKey Key, RigidBodyShape Shape)? TakeKeptShape(in ConvexShapeKey key)
    {
        if (_kept0 is { } k0 && k0.Key.Matches(key))
        {
            _kept0 = _kept1;
            _kept1 = null;
            return k0;
        }
        if (_kept1 is { } k1 && k1.Key.Matches(key))
        {
            _kept1 = null;
            return k1;
        }
        return null;
    }

    internal void ForgetKeptShapes() => _kept0 = _kept1 = null;

    protected internal override void OnEnabled() => Host.Physics.Register(this);

    protected internal override void OnDisabled() => Host.Physics.Unregister(this);

    protected internal override void OnDestroyed() => Host.Physics.Release(this);
}
