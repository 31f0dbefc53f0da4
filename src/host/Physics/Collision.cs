using System.Numerics;

namespace Host;

/// <summary>
/// A contact report: the other collider, the velocity of the other body relative to this one, and how many
/// contact points the two bodies share. On collision start the velocity is the one the bodies had as the
/// step began, so it is the closing velocity of the impact. The physics world reuses one report per
/// touching pair and direction, so read it inside the handler.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, int contactCount = 1)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        ContactCount = contactCount;
    }

    public Collider Collider { get; internal set; }
    public SceneObject Other => Collider.Owner;
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount { get; internal set; }

    internal void Reset(Collider collider)
    {
        Collider = collider;
        RelativeVelocity = default;
        ContactCount = 0;
    }
}
