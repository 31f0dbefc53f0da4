using System.Numerics;

namespace Host;

/// <summary>
/// A collision volume on an object; triggers report entries instead of pushing. The component's
/// <see cref="Component.Enabled"/> flag switches the collider: a disabled collider neither touches nor is found.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the volume's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body this collider belongs to: the nearest on its object or up its parent chain.</summary>
    public RigidBody? Body => Owner.GetComponentInParent<RigidBody>();

    /// <summary>The root object of this collider's hierarchy.</summary>
    public SceneObject Root => Owner.Root;
}
