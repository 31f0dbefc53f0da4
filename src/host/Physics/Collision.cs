using System.Numerics;

namespace Host;

/// <summary>A contact report: the other collider and the velocity of the other body relative to this one.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, int contactCount = 1)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        ContactCount = contactCount;
    }

    public Collider Collider { get; }
    public SceneObject Other => Collider.Owner;
    public Vector3 RelativeVelocity { get; }
    public int ContactCount { get; }
}
