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

    protected internal override void OnEnabled() => Host.Physics.Register(this);

    protected internal override void OnDisabled() => Host.Physics.Unregister(this);
}
