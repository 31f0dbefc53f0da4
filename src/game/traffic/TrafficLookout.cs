using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// Tells the AI drivers among the race cars about traffic ahead in their path, seen or not (a traffic car
/// out of every camera's view has no collider for the drivers' obstacle rays to find): behind a car going
/// their way they ease off towards its speed, and they pull aside to pass it, a car coming the other way or
/// one standing in the road.
/// </summary>
public sealed class TrafficLookout : Component
{
    public TrafficManager? traffic;

    /// <summary>
    /// The look-ahead: this many seconds of travel plus the braking distance, never less than
    /// <see cref="minLookAhead"/>, and for a car coming the other way as far as the two close in <see cref="steerAheadSeconds"/>.
    /// </summary>
    public float lookAheadSeconds = 1.5f;
    public float minLookAhead = 15f;

    /// <summary>The deceleration the drivers brake with for traffic, m/s².</summary>
    public float braking = 6f;

    /// <summary>Half the width and length of a race car, and the room a driver leaves beside traffic.</summary>
    public float raceCarHalfWidth = 1f;
    public float raceCarHalfLength = 2.3f;
    public float sideMargin = 0.3f;

    /// <summary>Overlaps with the driver's path up to this much are steered out of without braking.</summary>
    public float steerOnlyOverlap = 0.6f;
    public float maxSteerBias = 0.4f;

    /// <summary>A driver starts pulling aside this many seconds before it would reach the traffic car, fully one second before.</summary>
    public float steerAheadSeconds = 3f;

    /// <summary>
    /// The room a driver keeps beside a traffic car it passes: it moves over to a line this far clear of it
    /// and holds that line until it is by. A car within <see cref="holdMargin"/> more of the line still
    /// counts, so a driver that has moved over does not drift back into it.
    /// </summary>
    public float passMargin = 0.5f;
    public float holdMargin = 0.3f;

    /// <summary>How fast a driver is reckoned to move across the road onto a passing line, m/s.</summary>
    public float sideStepSpeed = 2f;

    /// <summary>Half the road's width: a passing line never leaves the road, less <see cref="edgeMargin"/>.</summary>
    public float roadHalfWidth = 8f;
    public float edgeMargin = 0.4f;

    /// <summary>The layer the traffic cars are on.</summary>
    public int trafficLayer = Layers.Obstacles;

    /// <summary>
    /// Each race car's driver and controller, looked up once; either is null on a car that has none. Sized for
    /// every car a level brings on (the police mode's later racers too), so none of them grows it mid-race.
    /// </summary>
    private readonly Dictionary<SceneObject, (VehicleAI? Ai, VehicleController? Controller)> _drivers = new(DriversExpected);
    private const int DriversExpected = 32;

    /// <summary>
    /// What is ahead of one driver: the nearest traffic car in its path. <see cref="LaneOffset"/> is the line
    /// to pass it on, in metres right of the driver's waypoint line.
    /// </summary>
    public readonly record struct Advice(float SpeedLimit, float SteerBias, float LaneOffset = 0f);

    public static readonly Advice Nothing = new(float.PositiveInfinity, 0f);

    protected override void OnStart() => traffic ??= GetComponent<TrafficManager>();

    protected override void OnFrame()
    {
        if (traffic == null) return;
        var raceCars = traffic.RaceCarsThisFrame;
        for (int i = 0; i < raceCars.Count; i++)
        {
            var rc = raceCars[i];
            if (!rc.IsLive()) continue;
            var (ai, controller) = DriverOf(rc);
            if (ai == null || controller == null || !ai.IsLive()) continue;
            var advice = controller.UseAIInput ? AdviceFor(controller) : Nothing;
            ai.SpeedLimit = advice.SpeedLimit;
            ai.SteerBias = advice.SteerBias;
            ai.LaneOffset = advice.LaneOffset;
            AimRays(ai);
        }
    }

    private (VehicleAI? Ai, VehicleController? Controller) DriverOf(SceneObject car)
    {
        if (!_drivers.TryGetValue(car, out var driver))
        {
            _drivers[car] = driver = (car.GetComponent<VehicleAI>(), car.GetComponent<VehicleController>());
            if (driver.Ai != null && (driver.Ai.ObstacleLayerMask & TrafficMask) != 0) _raysSawTraffic.Add(driver.Ai);
        }
        return driver;
    }

    private int TrafficMask => Layers.Mask(trafficLayer);

    /// <summary>Drivers whose obstacle rays looked for traffic before the lookout took them over.</summary>
    private readonly HashSet<VehicleAI> _raysSawTraffic = new(DriversExpected);

    /// <summary>
    /// A driver on its route passes traffic on the line the lookout gives it, and its obstacle rays leave the
    /// traffic alone: steering for whichever side they found freer, they pulled it off that line, often into
    /// the oncoming lanes. A driver chasing a target has no line and keeps looking with its rays.
    /// </summary>
    private void AimRays(VehicleAI ai)
    {
        if (!_raysSawTraffic.Contains(ai)) return;
        ai.ObstacleLayerMask = ai.Mode == VehicleAIMode.FollowWaypoints
            ? ai.ObstacleLayerMask & ~TrafficMask
            : ai.ObstacleLayerMask | TrafficMask;
    }

    protected override void OnDisabled()
    {
        foreach (var (ai, controller) in _drivers.Values)
            if (ai != null && controller != null && ai.IsLive())
            {
                ai.SpeedLimit = Nothing.SpeedLimit;
                ai.SteerBias = Nothing.SteerBias;
                ai.LaneOffset = Nothing.LaneOffset;
                if (_raysSawTraffic.Contains(ai)) ai.ObstacleLayerMask |= TrafficMask;
            }
        _drivers.Clear();
        _raysSawTraffic.Clear();
    }

    /// <summary>
    /// One traffic car as the drivers see it this frame. A car following its lane keeps <see cref="LaneLine"/>
    /// metres to the right of the road's centre line, measured facing along the road path; NaN for one that
    /// is not in its lane (handed to physics, crashed).
    /// </summary>
    private readonly record struct Seen(TrafficCar Car, Vector3 Position, Vector3 Velocity, float HalfWidth, float HalfLength, float LaneLine);

    // Room for every traffic car of the busiest level, so the first frame that reads them all grows nothing.
    private readonly List<Seen> _seen = new(64);
    private long _seenFrame = -1;

    /// <summary>Where every traffic car is and how it moves, read once a frame for all drivers.</summary>
    private List<Seen> SeenThisFrame()
    {
        if (_seenFrame == Time.FrameCount && Host.InFrame) return _seen;
        _seenFrame = Time.FrameCount;
        _seen.Clear();
        foreach (var t in traffic!.cars)
        {
            if (!t.IsLive() || t.col == null) continue;
            bool following = !t.beside && t.follower is { Enabled: true };
            var velocity = following ? t.Owner.Forward * t.follower!.speed : t.rb?.LinearVelocity ?? Vector3.Zero;
            float laneLine = !following ? float.NaN
                : t.follower!.endMode == PathEndMode.ReverseLoop ? -t.follower.lineDist : t.follower.lineDist;
            _seen.Add(new Seen(t, MathX.Flat(t.Owner.Position), MathX.Flat(velocity), t.col.Size.X / 2f, t.col.Size.Z / 2f, laneLine));
        }
        return _seen;
    }

    /// <summary>The speed cap and steering nudge for a race car from the traffic cars ahead of it.</summary>
    public Advice AdviceFor(VehicleController car)
    {
        if (traffic == null) return Nothing;
        var self = car.Owner;
        var forward = MathX.Flat(self.Forward);
        var right = MathX.Flat(self.Right);
        if (forward.LengthSquared() < 1e-6f || right.LengthSquared() < 1e-6f) return Nothing;
        forward = Vector3.Normalize(forward);
        right = Vector3.Normalize(right);
        var from = MathX.Flat(self.Position);
        float speed = MathF.Max(0f, Vector3.Dot(car.Body.LinearVelocity, forward));
        float lookAhead = MathF.Max(minLookAhead, speed * lookAheadSeconds + speed * speed / (2f * braking));

        var (ai, _) = DriverOf(self);
        // Without a route the driver's own place stands in for the line, and traffic is measured straight across it.
        float routeOffset = 0f;
        bool onRoute = ai != null && ai.TryRouteFrame(out routeOffset, out _);

        int nearest = -1;
        float nearestAlong = float.MaxValue, nearestLateral = 0f;
        var seen = SeenThisFrame();
        for (int i = 0; i < seen.Count; i++)
        {
            var t = seen[i];
            var offset = t.Position - from;
            float along = Vector3.Dot(offset, forward);
            // One still beside the driver counts until it is behind: the driver holds its passing line till then.
            if (along <= -(t.HalfLength + raceCarHalfLength) || along >= nearestAlong) continue;
            // A car coming the other way is looked for as far off as the two close in the steering time.
            float closingSpeed = speed - Vector3.Dot(t.Velocity, forward);
            if (along - t.HalfLength > MathF.Max(lookAhead, closingSpeed * steerAheadSeconds)) continue;
            float lateral = LineOf(t, Vector3.Dot(offset, right), ai, onRoute, routeOffset) - routeOffset;
            if (MathF.Abs(lateral) >= KeepClear(t.HalfWidth) + holdMargin) continue;
            (nearest, nearestAlong, nearestLateral) = (i, along, lateral);
        }
        if (nearest < 0) return Nothing;

        var ahead = seen[nearest];
        float side = PassingSide(ahead.Car, from, right, nearestLateral);
        float lane = PassingLine(routeOffset + nearestLateral, ahead.HalfWidth, ref side);
        float corridor = raceCarHalfWidth + ahead.HalfWidth + sideMargin;
        float overlap = corridor - MathF.Abs(nearestLateral);
        if (nearestAlong <= 0f || overlap <= 0f) return new Advice(float.PositiveInfinity, 0f, lane);
        float theirSpeed = Vector3.Dot(ahead.Velocity, forward); // negative when it comes the other way
        float gap = MathF.Max(0f, nearestAlong - ahead.HalfLength - raceCarHalfLength - 1.5f);
        float closing = speed - theirSpeed;
        float secondsToReach = closing > 0.1f ? gap / closing : float.PositiveInfinity;
        // Pull aside harder the more of it is in the way and the sooner the driver gets there.
        float urgency = Math.Clamp((steerAheadSeconds - secondsToReach) / (steerAheadSeconds - 1f), 0f, 1f);
        float share = Math.Clamp(overlap / corridor, 0.3f, 1f);
        float steer = side * maxSteerBias * share * urgency;
        if (overlap <= steerOnlyOverlap || CanStepAside(lane, routeOffset + nearestLateral, routeOffset, corridor, secondsToReach))
            return new Advice(float.PositiveInfinity, steer, lane);
        return new Advice(MathF.Max(0f, theirSpeed) + MathF.Sqrt(2f * braking * gap), steer, lane);
    }

    private float KeepClear(float trafficHalfWidth) => raceCarHalfWidth + trafficHalfWidth + passMargin;

    /// <summary>
    /// Whether the driver gets onto a passing <paramref name="lane"/> clear of the traffic car's line before it
    /// gets there, moving sideways at <see cref="sideStepSpeed"/>: then it need not brake. Braking hard at
    /// racing speed only throws a car sideways into what it was getting round.
    /// </summary>
    private bool CanStepAside(float lane, float trafficLine, float driverLine, float corridor, float secondsToReach) =>
        MathF.Abs(lane - trafficLine) >= corridor && MathF.Abs(lane - driverLine) <= sideStepSpeed * secondsToReach;

    /// <summary>
    /// How far to the right of the driver's waypoint line a traffic car is. One in its lane is where its lane
    /// puts it, however the road bends between the two (the waypoint line is the road's centre line); one
    /// out of its lane is near, so it is measured straight across the driver (<paramref name="lateral"/>).
    /// </summary>
    private float LineOf(in Seen t, float lateral, VehicleAI? ai, bool onRoute, float routeOffset)
    {
        if (!onRoute || float.IsNaN(t.LaneLine)) return routeOffset + lateral;
        return RouteAlongPath(ai!) ? t.LaneLine : -t.LaneLine;
    }

    private AIWaypointList? _routeMeasured;
    private bool _routeAlongPath = true;

    /// <summary>Whether the driver's route runs the way the road path does, measured once per route at its first leg.</summary>
    private bool RouteAlongPath(VehicleAI ai)
    {
        var route = ai.Waypoints;
        if (route == _routeMeasured || route == null || traffic?.path is not { } path) return _routeAlongPath;
        _routeMeasured = route;
        var points = route.Positions;
        if (points.Length < 2) return _routeAlongPath = true;
        var pathForward = Vector3.Transform(MathX.Forward, path.GetRotationAtDistance(path.GetClosestDistance(points[0]), PathEndMode.Loop));
        return _routeAlongPath = Vector3.Dot(MathX.Flat(pathForward), MathX.Flat(points[1] - points[0])) >= 0f;
    }

    /// <summary>
    /// The line to pass a traffic car <paramref name="trafficLine"/> m right of the driver's waypoint line on:
    /// clear of it on whichever side lies nearer the middle of the road, so a driver meeting a car coming the
    /// other way keeps to its own half rather than swerving across the oncoming lanes. A line off the road is taken only when both are; <paramref name="side"/> (-1 left,
    /// 1 right, the side chosen when the car is as far from the middle either way) becomes the side taken.
    /// </summary>
    private float PassingLine(float trafficLine, float trafficHalfWidth, ref float side)
    {
        float clear = KeepClear(trafficHalfWidth);
        float limit = MathF.Max(0f, roadHalfWidth - raceCarHalfWidth - edgeMargin);
        float preferred = trafficLine + side * clear, other = trafficLine - side * clear;
        bool preferredFits = MathF.Abs(preferred) <= limit, otherFits = MathF.Abs(other) <= limit;
        bool takeOther = otherFits && (!preferredFits || MathF.Abs(other) < MathF.Abs(preferred) - 0.01f);
        if (takeOther) side = -side;
        float line = takeOther ? other : preferred;
        return Math.Clamp(line, -limit, limit);
    }

    /// <summary>
    /// Away from the side the traffic car sits on; with the car dead ahead, towards the middle of the road
    /// (its lane's centre line lies <see cref="PathFollower.lineDist"/> to its left).
    /// </summary>
    private static float PassingSide(TrafficCar t, Vector3 from, Vector3 right, float lateral)
    {
        if (MathF.Abs(lateral) > 0.3f || t.follower == null) return lateral > 0f ? -1f : 1f;
        var roadMiddle = t.Owner.Position - t.follower.lineDist * t.Owner.Right;
        return Vector3.Dot(MathX.Flat(roadMiddle - from), right) < lateral ? -1f : 1f;
    }
}
