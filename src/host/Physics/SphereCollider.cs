namespace Host;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}
