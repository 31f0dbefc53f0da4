using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// Lets the AI driver drive the player's car (for test runs and demos): as a racer it follows the route;
/// as the police it chases the nearest racer still in the race, by the route while that racer is far away.
/// The race hands the car to the player by switching the AI off; this puts it back on every frame.
/// </summary>
public sealed class PlayerAutopilot : Component
{
    /// <summary>Beyond this straight-line distance the police follows the route instead of cutting across.</summary>
    public float chaseDistance = 45f;

    private VehicleController? _car;
    private VehicleAI? _ai;

    protected override void OnStart()
    {
        _car = GetComponent<VehicleController>();
        _ai = GetComponent<VehicleAI>();
    }

    protected override void OnFrame()
    {
        if (_car == null || _ai == null) return;
        _car.UseAIInput = true;
        _ai.Enabled = true;
        if (SpawnManager.playerPolice) ChaseNearestRacer();
        else _ai.Mode = VehicleAIMode.FollowWaypoints;
    }

    private void ChaseNearestRacer()
    {
        var quarry = NearestRacer(out float distanceSquared);
        if (quarry == null)
        {
            _ai!.Mode = VehicleAIMode.FollowWaypoints;
            return;
        }
        _ai!.ChaseTarget = quarry;
        var wanted = distanceSquared > chaseDistance * chaseDistance ? VehicleAIMode.FollowWaypoints : VehicleAIMode.ChaseTarget;
        if (wanted == VehicleAIMode.FollowWaypoints && _ai.Mode != wanted) ResumeRouteAtNearestWaypoint();
        _ai.Mode = wanted;
    }

    private SceneObject? NearestRacer(out float bestDistanceSquared)
    {
        SceneObject? best = null;
        bestDistanceSquared = float.MaxValue;
        var position = Owner.Position;
        foreach (var tracker in PoliceManager.racers)
        {
            if (!tracker.IsLive() || tracker.Owner == Owner) continue;
            float d = Vector3.DistanceSquared(tracker.Owner.Position, position);
            if (d >= bestDistanceSquared) continue;
            bestDistanceSquared = d;
            best = tracker.Owner;
        }
        return best;
    }

    private void ResumeRouteAtNearestWaypoint()
    {
        var waypoints = _ai!.Waypoints?.Waypoints;
        if (waypoints == null || waypoints.Count == 0) return;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < waypoints.Count; i++)
        {
            float d = Vector3.DistanceSquared(waypoints[i].Position, Owner.Position);
            if (d >= best) continue;
            best = d;
            nearest = i;
        }
        // Aim one past the nearest, so the car does not turn back to touch a waypoint it has passed.
        _ai.CurrentWaypointIndex = (nearest + 1) % waypoints.Count;
    }
}
