namespace Host;

/// <summary>What a <see cref="VehicleAI"/> drives towards.</summary>
public enum VehicleAIMode
{
    FollowWaypoints,
    ChaseTarget,
}
