using System.Numerics;

namespace Host;

/// <summary>An oriented box collider; <see cref="Size"/> is the full extent along each local axis, before scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}
