namespace Host;

/// <summary>A physics shape that knows the collider it was made from.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
