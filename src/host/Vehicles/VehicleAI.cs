using System.Numerics;

namespace Host;

/// <summary>
/// The AI driver of the <see cref="VehicleController"/> on its object. It follows a waypoint list lap after
/// lap, choosing its speed from the curvature ahead, or chases a target; rays on
/// <see cref="ObstacleLayerMask"/>, cast level with the ground, make it slow for and steer around what is
/// ahead. A car that stops making headway backs out; one that cannot (on its roof, off the road) is put
/// back at its waypoint. It drives only while the controller's <see cref="VehicleController.UseAIInput"/> is set.
/// </summary>
public sealed class VehicleAI : Component
{
    private VehicleController? _car;
    private float _stuckTime;
    private float _reverseTime;
    private float _upsideDownTime;
    private int _backOuts;
    private float _sinceWaypoint;
    private bool _obstacleAhead;

    public VehicleAIMode Mode { get; set; } = VehicleAIMode.FollowWaypoints;
    public AIWaypointList? Waypoints { get; set; }
    public int CurrentWaypointIndex { get; set; }
    public SceneObject? ChaseTarget { get; set; }
    public int ObstacleLayerMask { get; set; } = Layers.Mask(Layers.Cars, Layers.Obstacles);

    /// <summary>A waypoint counts as reached within this distance.</summary>
    public float ReachDistance { get; set; } = 8f;

    /// <summary>Sideways acceleration the driver allows itself in corners, m/s².</summary>
    public float CornerAcceleration { get; set; } = 7f;
    public float BrakingDeceleration { get; set; } = 6f;

    /// <summary>Share of the car's top speed the driver aims for on straights.</summary>
    public float SpeedShare { get; set; } = 1f;
    public float ObstacleRayLength { get; set; } = 14f;
    public float StuckSeconds { get; set; } = 2.5f;
    public float BackOutSeconds { get; set; } = 1.5f;

    /// <summary>
    /// Following waypoints, a driver that reaches no waypoint for this long is lost (circling a waypoint it
    /// cannot turn in to, pinned sideways) and is put back on its route.
    /// </summary>
    public float LostSeconds { get; set; } = 10f;

    /// <summary>
    /// A cap on the speed the driver aims for, in m/s, set from outside by whoever knows of something slow
    /// ahead that the obstacle rays may not see; infinity leaves the driver's own choice.
    /// </summary>
    public float SpeedLimit { get; set; } = float.PositiveInfinity;

    /// <summary>Added to the steering the driver chooses (-1 full left .. 1 full right), set from outside.</summary>
    public float SteerBias { get; set; }

    /// <summary>
    /// Metres to the right of the waypoint line the driver keeps to (negative: to the left), set from outside
    /// by whoever knows of something on the line ahead to pass; 0 drives on the line.
    /// </summary>
    public float LaneOffset { get; set; }

    /// <summary>Laps completed along the waypoint list since this driver started.</summary>
    public int LapsCompleted { get; private set; }

    /// <summary>
    /// The level's own fall-off height, when the level puts fallen cars back itself: the driver then never
    /// resets a car for having dropped below its route, and leaves a car below this height alone; its
    /// stuck and on-the-roof recovery stays for cars above it. Null: the driver resets fallen cars itself.
    /// </summary>
    public float? FallOffHeight { get; set; }

    /// <summary>Times the driver was put back on its route because backing out did not free it.</summary>
    public int Resets { get; private set; }

    protected internal override void OnStart() => _car = GetComponent<VehicleController>();

    protected internal override void OnFrame()
    {
        _car ??= GetComponent<VehicleController>();
        if (_car == null || !_car.UseAIInput) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var route = Waypoints.IsLive() ? Waypoints : null;
        var points = route != null ? route.Positions : default;
        int before = CurrentWaypointIndex;
        if (points.Length > 1) AdvanceWaypoints(points);
        bool lost = points.Length > 1 && Mode == VehicleAIMode.FollowWaypoints && _car.ControlEnabled && _car.EngineRunning;
        _sinceWaypoint = lost && CurrentWaypointIndex == before ? _sinceWaypoint + dt : 0f;
        if (WatchForTrouble(points, dt)) return;

        Vector3 target;
        float desired;
        if (Mode == VehicleAIMode.ChaseTarget && ChaseTarget.IsLive())
        {
            target = ChaseTarget!.Position;
            desired = _car.TopSpeed / 3.6f * SpeedShare;
        }
        else if (points.Length > 1)
        {
            target = SteeringPoint(points);
            desired = CurveSpeed(points, route!.LegLengths, route.TurnRadii);
        }
        else
        {
            Drive(0f, 1f, 0f);
            return;
        }

        float steer = SteerTowards(target);
        desired = AvoidObstacles(ref steer, desired);
        if (float.IsFinite(SteerBias)) steer = Math.Clamp(steer + SteerBias, -1f, 1f);
        if (SpeedLimit >= 0f) desired = MathF.Min(desired, SpeedLimit);
        if (Mode == VehicleAIMode.ChaseTarget) desired *= MathX.Lerp(1f, 0.45f, MathF.Abs(steer));
        DriveAt(desired, steer);
    }

    private float Speed => Vector3.Dot(_car!.Body.LinearVelocity, Owner.Forward);

    private void AdvanceWaypoints(ReadOnlySpan<Vector3> points)
    {
        int n = points.Length;
        CurrentWaypointIndex = ((CurrentWaypointIndex % n) + n) % n;
        var p = Owner.Position;
        for (int hops = 0; hops < n; hops++)
        {
            var here = points[CurrentWaypointIndex];
            var next = points[(CurrentWaypointIndex + 1) % n];
            bool reached = MathX.Flat(here - p).LengthSquared() < ReachDistance * ReachDistance;
            bool passed = Vector3.Dot(MathX.Flat(p - here), MathX.Flat(next - here)) > 0f;
            if (!reached && !passed) break;
            CurrentWaypointIndex = (CurrentWaypointIndex + 1) % n;
            if (CurrentWaypointIndex == 0) LapsCompleted++;
        }
    }

    /// <summary>A point on the route about a look-ahead distance in front of the car.</summary>
    private Vector3 SteeringPoint(ReadOnlySpan<Vector3> points)
    {
        float lookAhead = 6f + 0.45f * MathF.Max(0f, Speed);
        var p = Owner.Position;
        int n = points.Length;
        int i = CurrentWaypointIndex;
        var target = points[i];
        for (int hops = 0; hops < 12 && MathX.Flat(target - p).Length() < lookAhead; hops++)
        {
            i = (i + 1) % n;
            target = points[i];
        }
        if (LaneOffset == 0f || !float.IsFinite(LaneOffset)) return target;
        return target + LaneOffset * RightOfLeg(points, i);
    }

    /// <summary>
    /// Where the car is across its route: <paramref name="offset"/> metres to the right of the waypoint line
    /// (negative: to the left) and the level direction <paramref name="right"/> of the leg it is driving
    /// towards its current waypoint. False, with zeros, for a driver without a route.
    /// </summary>
    public bool TryRouteFrame(out float offset, out Vector3 right)
    {
        offset = 0f;
        right = Vector3.Zero;
        var route = Waypoints.IsLive() ? Waypoints : null;
        if (route == null) return false;
        var points = route.Positions;
        int n = points.Length;
        if (n < 2) return false;
        int i = ((CurrentWaypointIndex % n) + n) % n;
        right = RightOfLeg(points, i);
        if (right == Vector3.Zero) return false;
        offset = Vector3.Dot(MathX.Flat(Owner.Position - points[(i - 1 + n) % n]), right);
        return true;
    }

    /// <summary>The level direction to the right of the leg that ends at waypoint <paramref name="i"/>.</summary>
    private static Vector3 RightOfLeg(ReadOnlySpan<Vector3> points, int i)
    {
        int n = points.Length;
        var along = MathX.Flat(points[i] - points[(i - 1 + n) % n]);
        float length = along.Length();
        return length < 1e-4f ? Vector3.Zero : new Vector3(-along.Z, 0f, along.X) / length;
    }

    /// <summary>The fastest speed from which every corner ahead can still be taken after braking.</summary>
    private float CurveSpeed(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> legLengths, ReadOnlySpan<float> turnRadii)
    {
        float top = _car!.TopSpeed / 3.6f * SpeedShare;
        float v = MathF.Max(0f, Speed);
        float horizon = 30f + v * v / (2f * BrakingDeceleration);
        int n = points.Length;
        // The first leg runs from the car itself; the others are the route's own, kept with the waypoints.
        float along = 0f;
        float allowed = top;
        for (int k = 0; k < n && along < horizon; k++)
        {
            int j = (CurrentWaypointIndex + k) % n;
            along += k == 0 ? MathX.Flat(points[j] - Owner.Position).Length() : legLengths[(j - 1 + n) % n];
            float radius = turnRadii[j];
            float cornerSpeed = MathF.Sqrt(CornerAcceleration * radius);
            allowed = MathF.Min(allowed, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * BrakingDeceleration * along));
        }
        return allowed;
    }

    private float SteerTowards(Vector3 target)
    {
        var local = Owner.InverseTransformDirection(target - Owner.Position);
        float angle = MathF.Atan2(local.X, -local.Z) * MathX.Rad2Deg;
        float lockAngle = Math.Max(5f, _car!.MaxSteerAngle * 0.8f);
        return Math.Clamp(angle / lockAngle, -1f, 1f);
    }

    /// <summary>Casts three level rays ahead; slows for what is in the way and steers to the freer side.</summary>
    private float AvoidObstacles(ref float steer, float desired)
    {
        if (ObstacleLayerMask == 0) return desired;
        var forward = MathX.Flat(Owner.Forward);
        if (forward.LengthSquared() < 1e-6f) return desired;
        forward = Vector3.Normalize(forward);
        var origin = Owner.Position + MathX.Up * 0.3f + forward * 2.6f;
        float speed = MathF.Max(0f, Speed);
        // Far enough to stop in: what the rays do not reach cannot be braked for.
        float length = ObstacleRayLength + speed * speed / (2f * BrakingDeceleration);
        var body = _car!.Body;
        float centre = Probe(origin, forward, length, body, out float closingLimit);
        float side = Math.Min(length, ObstacleRayLength * 1.5f);
        float left = Probe(origin + Turn(forward, -90f) * 0.9f, Turn(forward, -12f), side, body, out _);
        float right = Probe(origin + Turn(forward, 90f) * 0.9f, Turn(forward, 12f), side, body, out _);
        if (left < 1f && right >= 1f) steer += 0.8f * (1f - left);
        else if (right < 1f && left >= 1f) steer -= 0.8f * (1f - right);
        else if (centre < 1f) steer += (left >= right ? -1f : 1f) * MathX.Lerp(0.3f, 1f, 1f - centre);
        steer = Math.Clamp(steer, -1f, 1f);
        _obstacleAhead = centre < 1f;
        return centre < 1f ? MathF.Min(desired, closingLimit) : desired;
    }

    /// <summary>
    /// Share of the ray's length free of obstacles (1 when nothing is hit, or when what is hit keeps its
    /// distance: a car ahead going as fast is no obstacle).
    /// </summary>
    private float Probe(Vector3 origin, Vector3 direction, float length, RigidBody self, out float speedLimit)
    {
        speedLimit = float.MaxValue;
        if (!Host.Physics.Raycast(origin, direction, length, ObstacleLayerMask, self, out var hit)) return 1f;
        float otherSpeed = hit.Collider.Body is { } b ? MathF.Max(0f, Vector3.Dot(b.LinearVelocity, direction)) : 0f;
        float closing = Vector3.Dot(self.LinearVelocity, direction) - otherSpeed;
        if (closing < 2f && hit.Distance > 4f) return 1f;
        speedLimit = otherSpeed + MathF.Sqrt(2f * BrakingDeceleration * MathF.Max(0f, hit.Distance - 3f));
        return hit.Distance / length;
    }

    private void DriveAt(float desired, float steer)
    {
        float speed = Speed;
        float error = desired - speed;
        if (error < -1.5f) Drive(0f, Math.Clamp(-error / 6f, 0.2f, 1f), steer);
        else Drive(Math.Clamp(error / 2f + 0.1f, 0f, 1f), 0f, steer);
    }

    private void Drive(float throttle, float brake, float steer)
    {
        _car!.ThrottleInput = throttle;
        _car.BrakeInput = brake;
        _car.SteerInput = steer;
    }

    // ---- trouble: stuck, on its roof, off the route -----------------------------------------

    /// <summary>True when recovery took over the controls this frame.</summary>
    private bool WatchForTrouble(ReadOnlySpan<Vector3> points, float dt)
    {
        var car = _car!;
        if (!car.ControlEnabled || !car.EngineRunning) return false;
        if (Owner.Position.Y < FallOffHeight) return false; // the level's fall-off rule decides
        _upsideDownTime = Owner.Up.Y < 0.3f ? _upsideDownTime + dt : 0f;
        bool fellOff = FallOffHeight == null && FellOffRoute(points);
        if (_upsideDownTime > 2f || fellOff || _backOuts >= 3 || _sinceWaypoint > LostSeconds)
        {
            PutBackOnRoute(points);
            return true;
        }
        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            Drive(0f, 1f, -car.SteerInput);
            return true;
        }
        // Held up behind something that does not move (a wreck) counts as stuck too, or the car would
        // wait behind it for ever.
        bool trying = (car.ThrottleInput > 0.3f || _obstacleAhead) && car.HandbrakeInput < 0.5f;
        _stuckTime = trying && MathF.Abs(Speed) < 0.8f ? _stuckTime + dt : 0f;
        if (_stuckTime > StuckSeconds)
        {
            _stuckTime = 0f;
            _reverseTime = BackOutSeconds;
            _backOuts++;
            return true;
        }
        if (MathF.Abs(Speed) > 5f) _backOuts = 0;
        return false;
    }

    private bool FellOffRoute(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return false;
        var wp = points[CurrentWaypointIndex % points.Length];
        return Owner.Position.Y < wp.Y - 12f;
    }

    private void PutBackOnRoute(ReadOnlySpan<Vector3> points)
    {
        _upsideDownTime = _stuckTime = _reverseTime = _sinceWaypoint = 0f;
        _backOuts = 0;
        if (points.Length < 2) return;
        int n = points.Length;
        int back = FreeWaypoint(points, (CurrentWaypointIndex - 1 + n) % n);
        CurrentWaypointIndex = (back + 1) % n;
        var from = points[back];
        var to = points[CurrentWaypointIndex];
        Owner.Position = from + MathX.Up * 1.5f;
        Owner.Rotation = MathX.LookRotation(MathX.Flat(to - from));
        var body = _car!.Body;
        body.LinearVelocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Resets++;
    }

    /// <summary>
    /// The first waypoint from <paramref name="start"/> on with nothing in the way around it, looking a few
    /// ahead: a car that gave up on a blocked road (a wreck across it) is put down past the block rather than
    /// back behind it, where it would stick again and again.
    /// </summary>
    private int FreeWaypoint(ReadOnlySpan<Vector3> points, int start)
    {
        var own = _car!.Body;
        for (int k = 0; k < FreeWaypointSearch; k++)
        {
            int i = (start + k) % points.Length;
            _overlaps.Clear();
            Host.Physics.OverlapSphere(points[i] + MathX.Up * 1.5f, FreeRadius, ObstacleLayerMask, _overlaps);
            if (OnlyOwn(own)) return i;
        }
        return start;
    }

    private bool OnlyOwn(RigidBody own)
    {
        foreach (var c in _overlaps)
            if (c.Body != own) return false;
        return true;
    }

    private const int FreeWaypointSearch = 12;
    private const float FreeRadius = 4f;
    // Room for a crowded test around a waypoint, so the list does not grow in the middle of a race.
    private readonly List<Collider> _overlaps = new(32);


    private static Vector3 Turn(Vector3 direction, float degreesRight) =>
        Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(MathX.Up, -degreesRight * MathX.Deg2Rad));
}
