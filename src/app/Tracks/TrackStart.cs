using System.Numerics;
using Host;

namespace App;

/// <summary>A place to put a car on the track: on the centre line, facing along the route, with the waypoint at or behind it.</summary>
public sealed record TrackStart(Vector3 Position, Quaternion Rotation, float RouteDistance, int WaypointIndex, SceneObject Waypoint)
{
    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
}
