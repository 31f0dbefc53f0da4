using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// Lets the AI driver drive the player's car (for test runs and demos). As a racer it follows the route.
/// As the police it hunts the racer nearest along the route, either way round the lap: it follows the
/// route while that racer is far ahead, goes straight at it when it is near, and stops to wait for a
/// racer that is coming up from behind (rather than lapping round to it). The race hands the car to the
/// player by switching the AI off; this puts it back on every frame until the level is over, when it
/// lets go of the car as a player's hands would and leaves it to the results.
/// </summary>
public sealed class PlayerAutopilot : Component
{
    /// <summary>Route gap or straight distance under which the police goes straight at its quarry.</summary>
    public float chaseDistance = 40f;

    private VehicleController? _car;
    private VehicleAI? _ai;
    private WaypointProgressTracker? _tracker;
    private GameOver? _results;

    protected override void OnStart()
    {
        _car = GetComponent<VehicleController>();
        _ai = GetComponent<VehicleAI>();
        _tracker = GetComponent<WaypointProgressTracker>();
        _results = Host.FindFirst<GameOver>();
    }

    protected override void OnFrame()
    {
        if (_car == null || _ai == null) return;
        if (_results is { finish: true })
        {
            _car.UseAIInput = false;
            _car.IgnoresPlayerDevices = false;
            return;
        }
        // While it drives, the window's keys never reach the car, not even in the frame the race hands the
        // car over or while it brakes to wait: a window run drives as a headless one does.
        _car.IgnoresPlayerDevices = true;
        _car.UseAIInput = true;
        _ai.Enabled = true;
        if (SpawnManager.playerPolice) Hunt();
        else _ai.Mode = VehicleAIMode.FollowWaypoints;
    }

    private void WaitForQuarry()
    {
        _car!.UseAIInput = false;
        _car.ThrottleInput = 0f;
        _car.BrakeInput = 1f;
        _car.SteerInput = 0f;
    }

    private void Hunt()
    {
        var quarry = NearestAlongRoute(out float lead);
        if (quarry == null)
        {
            Follow();
            return;
        }
        _ai!.ChaseTarget = quarry.Owner;
        bool near = MathF.Abs(lead) <= chaseDistance || Vector3.Distance(quarry.Owner.Position, Owner.Position) <= chaseDistance;
        if (near) _ai.Mode = VehicleAIMode.ChaseTarget;
        else if (lead < 0f) WaitForQuarry();
        else Follow();
    }

    private WaypointProgressTracker? NearestAlongRoute(out float bestLead)
    {
        WaypointProgressTracker? best = null;
        bestLead = float.MaxValue;
        float lap = _tracker?.circuit?.Length ?? 0f;
        float mine = _tracker?.progressDistance ?? 0f;
        foreach (var racer in PoliceManager.racers)
        {
            if (!racer.IsLive() || racer.Owner == Owner) continue;
            float lead = WrapLead(racer.progressDistance - mine, lap);
            if (MathF.Abs(lead) >= MathF.Abs(bestLead)) continue;
            bestLead = lead;
            best = racer;
        }
        return best;
    }

    /// <summary>A progress difference brought within half a lap either way: positive ahead, negative behind.</summary>
    public static float WrapLead(float lead, float lap)
    {
        if (lap <= 0f) return lead;
        float wrapped = lead % lap;
        if (wrapped > lap / 2f) wrapped -= lap;
        else if (wrapped <= -lap / 2f) wrapped += lap;
        return wrapped;
    }

    private void Follow()
    {
        if (_ai!.Mode != VehicleAIMode.FollowWaypoints) ResumeRouteAhead();
        _ai.Mode = VehicleAIMode.FollowWaypoints;
    }

    private void ResumeRouteAhead()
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
        // One past the nearest, so the car does not turn back for a waypoint it has passed.
        _ai.CurrentWaypointIndex = (nearest + 1) % waypoints.Count;
    }
}
