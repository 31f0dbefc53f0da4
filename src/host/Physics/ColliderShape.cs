using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Host;

/// <summary>A convex shape placed in its body's space, tagged with its collider.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
