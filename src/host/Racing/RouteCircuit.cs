using System.Numerics;

namespace Host;

/// <summary>
/// A closed route through waypoints (the children of its object, in order), measured by distance along
/// straight segments. Distances wrap: any distance, negative or beyond the length, names a point.
/// </summary>
public sealed class RouteCircuit : Component
{
    private readonly List<SceneObject> _waypoints = new();

    public IReadOnlyList<SceneObject> Waypoints => _waypoints.Count > 0 ? _waypoints : Owner.Children;

    public float Length => 0f;

    /// <summary>Distance along the route from waypoint 0 to waypoint <paramref name="index"/> (wrapped).</summary>
    public float GetDistance(int index)
    {
        _ = index;
        return 0f;
    }

    /// <summary>The point at <paramref name="distance"/> and the direction towards the point 0.1 further on.</summary>
    public RoutePoint GetRoutePoint(float distance)
    {
        _ = distance;
        return new RoutePoint(Vector3.Zero, MathX.Forward);
    }
}
