namespace Host;

/// <summary>A closed list of waypoints for <see cref="VehicleAI"/>: the children of its object, in order.</summary>
public sealed class AIWaypointList : Component
{
    public IReadOnlyList<SceneObject> Waypoints => Owner.Children;
}
