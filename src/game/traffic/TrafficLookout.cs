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

    /// <summary>Each race car's driver and controller, looked up once; either is null on a car that has none.</summary>
    private readonly Dictionary<SceneObject, (VehicleAI? Ai, VehicleController? Controller)> _drivers = new();

    /// <summary>What is ahead of one driver: the nearest traffic car in its path.</summary>
    public readonly record struct Advice(float SpeedLimit, float SteerBias);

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
        }
    }

    private (VehicleAI? Ai, VehicleController? Controller) DriverOf(SceneObject car)
    {
        if (!_drivers.TryGetValue(car, out var driver))
            _drivers[car] = driver = (car.GetComponent<VehicleAI>(), car.GetComponent<VehicleController>());
        return driver;
    }

    protected override void OnDisabled()
    {
        foreach (var (ai, controller) in _drivers.Values)
            if (ai != null && controller != null && ai.IsLive())
            {
                ai.SpeedLimit = Nothing.SpeedLimit;
                ai.SteerBias = Nothing.SteerBias;
            }
        _drivers.Clear();
    }

    /// <summary>One traffic car as the drivers see it this frame.</summary>
    private readonly record struct Seen(TrafficCar Car, Vector3 Position, Vector3 Velocity, float HalfWidth, float HalfLength);

    private readonly List<Seen> _seen = new();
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
            _seen.Add(new Seen(t, MathX.Flat(t.Owner.Position), MathX.Flat(velocity), t.col.Size.X / 2f, t.col.Size.Z / 2f));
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

        int nearest = -1;
        float nearestAlong = float.MaxValue, nearestLateral = 0f;
        var seen = SeenThisFrame();
        for (int i = 0; i < seen.Count; i++)
        {
            var t = seen[i];
            var offset = t.Position - from;
            float along = Vector3.Dot(offset, forward);
            if (along <= 0f || along >= nearestAlong) continue;
            // A car coming the other way is looked for as far off as the two close in the steering time.
            float closingSpeed = speed - Vector3.Dot(t.Velocity, forward);
            if (along - t.HalfLength > MathF.Max(lookAhead, closingSpeed * steerAheadSeconds)) continue;
            float lateral = Vector3.Dot(offset, right);
            if (MathF.Abs(lateral) >= raceCarHalfWidth + t.HalfWidth + sideMargin) continue;
            (nearest, nearestAlong, nearestLateral) = (i, along, lateral);
        }
        if (nearest < 0) return Nothing;

        var ahead = seen[nearest];
        float corridor = raceCarHalfWidth + ahead.HalfWidth + sideMargin;
        float overlap = corridor - MathF.Abs(nearestLateral);
        float theirSpeed = Vector3.Dot(ahead.Velocity, forward); // negative when it comes the other way
        float gap = MathF.Max(0f, nearestAlong - ahead.HalfLength - raceCarHalfLength - 1.5f);
        float closing = speed - theirSpeed;
        float secondsToReach = closing > 0.1f ? gap / closing : float.PositiveInfinity;
        // Pull aside harder the more of it is in the way and the sooner the driver gets there.
        float urgency = Math.Clamp((steerAheadSeconds - secondsToReach) / (steerAheadSeconds - 1f), 0f, 1f);
        float share = Math.Clamp(overlap / corridor, 0.3f, 1f);
        float steer = PassingSide(ahead.Car, from, right, nearestLateral) * maxSteerBias * share * urgency;
        if (overlap <= steerOnlyOverlap) return new Advice(float.PositiveInfinity, steer);
        return new Advice(MathF.Max(0f, theirSpeed) + MathF.Sqrt(2f * braking * gap), steer);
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
