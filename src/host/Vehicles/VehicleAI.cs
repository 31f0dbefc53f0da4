namespace Host;

/// <summary>
/// The AI driver of the <see cref="VehicleController"/> on its object: follows a waypoint list lap after
/// lap or chases a target, slows for the curvature ahead, steers around obstacles found by rays on
/// <see cref="ObstacleLayerMask"/>, and backs out when stuck. It drives only while the controller's
/// <see cref="VehicleController.UseAIInput"/> is set.
/// </summary>
public sealed class VehicleAI : Component
{
    public VehicleAIMode Mode { get; set; } = VehicleAIMode.FollowWaypoints;
    public AIWaypointList? Waypoints { get; set; }
    public int CurrentWaypointIndex { get; set; }
    public SceneObject? ChaseTarget { get; set; }
    public int ObstacleLayerMask { get; set; } = Layers.Mask(Layers.Cars, Layers.Obstacles);

    /// <summary>Laps completed along the waypoint list since this driver started.</summary>
    public int LapsCompleted { get; private set; }
}
