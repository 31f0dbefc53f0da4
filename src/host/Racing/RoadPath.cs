using System.Numerics;

namespace Host;

/// <summary>
/// A path for traffic through control points (the children of its object, in order, or points set in code),
/// closed into a ring. Distances are in metres along it.
/// </summary>
public sealed class RoadPath : Component
{
    public float Length => 0f;

    /// <summary>Raised when the path's points change.</summary>
    public event Action? Changed;

    public float GetClosestDistance(Vector3 point)
    {
        _ = point;
        return 0f;
    }

    public Vector3 GetPointAtDistance(float distance, PathEndMode mode)
    {
        _ = distance;
        _ = mode;
        return Vector3.Zero;
    }

    /// <summary>The rotation that faces along the path's direction of travel at <paramref name="distance"/>.</summary>
    public Quaternion GetRotationAtDistance(float distance, PathEndMode mode)
    {
        _ = distance;
        _ = mode;
        Changed?.Invoke();
        return Quaternion.Identity;
    }
}
