using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// Steers an AI police car: every sixth frame it picks the racer with the smallest lead over it, follows
/// the route while that racer is far ahead, drives straight at it when near, and pulls the handbrake when
/// level with or ahead of it. On the player's own police car it does nothing.
/// </summary>
public sealed class PoliceManager : Component
{
    public bool isPlayer;
    private WaypointProgressTracker? _wpt;
    private VehicleAI? _aiCar;
    private VehicleController? _car;
    public int mask;
    public int countTick;
    public bool findWay;

    private const int CheckPeriod = 5;
    private const float FarLead = 40f;

    /// <summary>The racers the police may chase; one list for the whole run, emptied when a chase level starts.</summary>
    public static List<WaypointProgressTracker> racers => RunState.Current.PoliceRacers;

    // The runtime makes a type's equality comparer on the first search of a list of it: made with the level, not
    // at the first knock-out (the lists of racers and of the level's cars lose their first car then).
    static PoliceManager()
    {
        _ = EqualityComparer<WaypointProgressTracker>.Default;
        _ = EqualityComparer<SceneObject>.Default;
    }

    public static void AddRacer(SceneObject car)
    {
        var tracker = car.GetComponent<WaypointProgressTracker>();
        if (tracker != null) racers.Add(tracker);
    }

    public static void RemoveRacer(SceneObject car)
    {
        var tracker = car.GetComponent<WaypointProgressTracker>();
        if (tracker != null) racers.Remove(tracker);
    }

    protected override void OnStart()
    {
        _wpt = GetComponent<WaypointProgressTracker>();
        _aiCar = GetComponent<VehicleAI>();
        _car = GetComponent<VehicleController>();
        if (!isPlayer && _aiCar != null) mask = _aiCar.ObstacleLayerMask;
    }

    protected override void OnFrame()
    {
        if (isPlayer) return;
        if (countTick++ != CheckPeriod) return;
        countTick = 0;
        PursuitCheck();
    }

    private void PursuitCheck()
    {
        if (_wpt == null || _aiCar == null) return;
        int chosen = -1;
        float smallestLead = float.MaxValue;
        for (int i = 0; i < racers.Count; i++)
        {
            float lead = racers[i].progressDistance - _wpt.progressDistance;
            if (lead < smallestLead)
            {
                smallestLead = lead;
                chosen = i;
            }
        }
        if (chosen < 0) return;
        _aiCar.ChaseTarget = racers[chosen].Owner;
        if (smallestLead > FarLead) FollowRoute();
        else if (smallestLead > 0f) ChaseStraight();
        else HoldBack();
    }

    private void FollowRoute()
    {
        if (!findWay)
        {
            findWay = true;
            ResumeRouteAhead();
            _aiCar!.Mode = VehicleAIMode.FollowWaypoints;
        }
        SetHandbrake(0f);
        _aiCar!.ObstacleLayerMask = mask;
    }

    private void ChaseStraight()
    {
        LeaveRoute();
        SetHandbrake(0f);
        _aiCar!.ObstacleLayerMask = 0; // nothing on the way to the target is steered around
    }

    private void HoldBack()
    {
        LeaveRoute();
        SetHandbrake(1f);
    }

    private void LeaveRoute()
    {
        if (!findWay) return;
        findWay = false;
        _aiCar!.Mode = VehicleAIMode.ChaseTarget;
    }

    private void SetHandbrake(float value)
    {
        if (_car != null) _car.HandbrakeInput = value;
    }

    /// <summary>Resumes the route at whichever of the two nearest waypoints comes later among the route's children.</summary>
    private void ResumeRouteAhead()
    {
        var waypoints = _aiCar!.Waypoints?.Waypoints;
        if (waypoints == null || waypoints.Count == 0) return;
        if (waypoints.Count == 1)
        {
            _aiCar.CurrentWaypointIndex = 0;
            return;
        }
        int nearest = 0, second = 1;
        float nearestDistance = float.MaxValue, secondDistance = float.MaxValue;
        var position = Owner.Position;
        for (int i = 0; i < waypoints.Count; i++)
        {
            float d = Vector3.DistanceSquared(waypoints[i].Position, position);
            if (d < secondDistance)
            {
                second = i;
                secondDistance = d;
            }
            if (d < nearestDistance)
            {
                second = nearest;
                secondDistance = nearestDistance;
                nearest = i;
                nearestDistance = d;
            }
        }
        // The one further down the route's hierarchy is taken: the nearest only when it comes later.
        bool nearestIsLater = waypoints[nearest].SiblingIndex > waypoints[second].SiblingIndex;
        _aiCar.CurrentWaypointIndex = nearestIsLater ? nearest : second;
    }
}
