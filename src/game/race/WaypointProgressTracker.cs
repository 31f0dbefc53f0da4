using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// Measures how far along the scene's closed route a car has come, as one growing distance; moves a
/// look-ahead marker along the route in front of the car; and on the player's car shows the wrong-way sign.
/// </summary>
public sealed class WaypointProgressTracker : Component
{
    public string racerName = "Player";
    public RouteCircuit? circuit;
    public float lookAheadForTargetOffset = 5f;
    public float lookAheadForTargetFactor = 0.1f;
    public float lookAheadForSpeedOffset = 10f;
    public float lookAheadForSpeedFactor = 0.2f;
    public ProgressStyle progressStyle = ProgressStyle.SmoothAlongRoute;
    public float pointToPointThreshold = 4f;
    public RoutePoint progressPoint;
    public SceneObject? target;
    public SceneObject? myTransform;
    public float progressDistance;
    public int progressNum;
    public Vector3 lastPosition;
    public float speed;
    public SceneObject? wrongwayText;
    public bool isPlayer;
    public RacerMarker? rp;
    public int cycle;
    public Vector3 progressDelta;
    public Vector3 targetDelta;
    public bool goingWrongway;
    public float wrongwayTimer;
    public float nodeAngle;
    public float transformAngle;
    public float angleDifference;

    private RigidBody? _body;
    // The marker this tracker made for itself, if it made one.
    private SceneObject? _ownTarget;

    private const int EvaluationPeriod = 5;
    private const float AheadBand = 5f;
    private const float WrongwayShowSeconds = 0.5f;
    private const float WrongwayMinSpeed = 2f;

    /// <summary>Places the tracker at waypoint <paramref name="point"/> of the route (and the car's AI driver with it).</summary>
    public void Init(int point)
    {
        if (circuit != null) progressDistance = circuit.GetDistance(point);
        var ai = GetComponent<VehicleAI>();
        if (ai != null) ai.CurrentWaypointIndex = point;
        progressNum = point;
        if (progressStyle == ProgressStyle.PointToPoint) PlaceTargetOnWaypoint(point);
    }

    // Made with the car: a racer kept waiting and brought out mid-chase then makes nothing when it starts.
    protected override void OnCreate()
    {
        if (target == null) target = _ownTarget = NewTarget();
    }

    private SceneObject NewTarget() => Host.CreateObject(Owner.Name + " Waypoint Target");

    protected override void OnStart()
    {
        UseGivenOrOwnTarget();
        var rank = Host.FindFirst<Rank>();
        // The sign belongs to the scene's ranking: a scene without one shows the player no sign.
        if (isPlayer) wrongwayText = rank?.wrongwayText;
        else if (rank != null) racerName = rank.GetRacerName();
        myTransform = Owner;
        _body = Owner.GetComponent<RigidBody>();
    }

    /// <summary>A marker this tracker made for itself goes with its car (wrecks are deleted mid-level).</summary>
    protected override void OnDestroyed()
    {
        if (_ownTarget != null) Destroy(_ownTarget);
    }

    // A marker given between the car's making and its start (a template's own) replaces the one made with the car.
    private void UseGivenOrOwnTarget()
    {
        target ??= _ownTarget ??= NewTarget();
        if (_ownTarget == null || ReferenceEquals(target, _ownTarget)) return;
        Destroy(_ownTarget);
        _ownTarget = null;
    }

    protected override void OnFrame()
    {
        if (circuit == null || myTransform == null) return;
        if (progressStyle == ProgressStyle.SmoothAlongRoute)
        {
            if (++cycle < EvaluationPeriod) return;
            cycle = 0;
            EvaluateSmooth();
        }
        else
        {
            EvaluatePointToPoint();
        }
    }

    private void EvaluateSmooth()
    {
        var position = myTransform!.Position;
        float dt = Time.DeltaTime;
        if (dt > 0f) speed = MathX.Lerp(speed, (lastPosition - position).Length() / dt, dt);
        var route = circuit!;
        if (target.IsLive())
        {
            target!.Position = route.GetRoutePoint(progressDistance + lookAheadForTargetOffset + lookAheadForTargetFactor * speed).Position;
            var facing = route.GetRoutePoint(progressDistance + lookAheadForSpeedOffset + lookAheadForSpeedFactor * speed).Direction;
            target.Rotation = MathX.LookRotation(facing, MathX.Up);
        }
        progressPoint = route.GetRoutePoint(progressDistance);
        progressDelta = progressPoint.Position - position;
        float along = Vector3.Dot(progressDelta, progressPoint.Direction);
        // The progress point trails the car: halve the gap when the car is past it or well behind it.
        if (along < 0f) progressDistance += progressDelta.Length() * 0.5f;
        if (along > AheadBand) progressDistance -= progressDelta.Length() * 0.5f;
        lastPosition = position;
        if (isPlayer) CheckWrongway();
    }

    private void EvaluatePointToPoint()
    {
        var position = myTransform!.Position;
        var waypoints = circuit!.Waypoints;
        if (target.IsLive())
        {
            targetDelta = target!.Position - position;
            if (targetDelta.Length() < pointToPointThreshold && waypoints.Count > 0) progressNum = (progressNum + 1) % waypoints.Count;
        }
        PlaceTargetOnWaypoint(progressNum);
        progressPoint = circuit.GetRoutePoint(progressDistance);
        progressDelta = progressPoint.Position - position;
        if (Vector3.Dot(progressDelta, progressPoint.Direction) < 0f) progressDistance += progressDelta.Length();
        lastPosition = position;
        if (isPlayer) CheckWrongway();
    }

    private void PlaceTargetOnWaypoint(int index)
    {
        var waypoints = circuit?.Waypoints;
        if (!target.IsLive() || waypoints == null || index < 0 || index >= waypoints.Count) return;
        target!.Position = waypoints[index].Position;
        target.Rotation = waypoints[index].Rotation;
    }

    private void CheckWrongway()
    {
        nodeAngle = target.IsLive() ? target!.EulerAngles.Y : 0f;
        transformAngle = myTransform!.EulerAngles.Y;
        angleDifference = nodeAngle - transformAngle;
        goingWrongway = wrongwayTimer >= WrongwayShowSeconds;
        float difference = MathF.Abs(angleDifference);
        float carSpeed = _body?.LinearVelocity.Length() ?? 0f;
        if (difference > 230f || difference < 120f) wrongwayTimer = 0f;
        else if (carSpeed < WrongwayMinSpeed) wrongwayTimer = 0f;
        else wrongwayTimer += Time.DeltaTime;
        wrongwayText?.SetActive(goingWrongway);
    }
}
