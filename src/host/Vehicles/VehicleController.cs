using System.Numerics;

namespace Host;

/// <summary>
/// A raycast-suspension car: one ray per wheel with a spring and damper, engine torque between idle and
/// maximum RPM through automatic gears, a governed top speed, and throttle, brake, handbrake, steering and
/// boost inputs. Inputs come from the fields below, from its <see cref="VehicleAI"/> when
/// <see cref="UseAIInput"/> is set, or, on the announced player car in a windowed host, from the player's
/// devices through <see cref="ReadPlayerInput"/>. Forces are applied as impulses before each physics step.
/// Units: metres, seconds, kilograms; top speed in km/h; torque in the package's unit, scaled by
/// <see cref="TorqueToForce"/>.
/// </summary>
public sealed class VehicleController : Component, IPhysicsStepHandler
{
    private const float RpmPerRadPerSecond = 60f / (2f * MathF.PI);

    private readonly List<VehicleWheel> _wheels = new();
    private WheelImpulse[] _impulses = new WheelImpulse[4];
    private RigidBody? _body;
    private float _steerAngle;
    private float _shiftCooldown;
    private float _tippedTime;

    public bool ControlEnabled { get; set; } = true;
    public bool UseAIInput { get; set; }

    /// <summary>
    /// Keeps the player's devices off this car though it is the player's: something else drives it through
    /// the fields (a scripted or tester's autopilot), and a key held or a frame between two drivers must not
    /// take it over.
    /// </summary>
    public bool IgnoresPlayerDevices { get; set; }

    /// <summary>Top speed in km/h.</summary>
    public float TopSpeed { get; set; } = 160f;

    /// <summary>Peak engine torque.</summary>
    public float MaxEngineTorque { get; set; } = 2000f;
    public float MaxEngineRpm { get; set; } = 7000f;
    public float MinEngineRpm { get; set; } = 1000f;

    public float ThrottleInput { get; set; }
    public float BrakeInput { get; set; }

    /// <summary>-1 full left .. +1 full right.</summary>
    public float SteerInput { get; set; }
    public float HandbrakeInput { get; set; }

    /// <summary>
    /// Boost from 0 (none) to <see cref="FullBoost"/>, as an analogue trigger reports it; the boost key gives
    /// full boost. Extra torque and top speed grow with it.
    /// </summary>
    public float BoostInput { get; set; }

    /// <summary>The boost input of a fully pressed boost control.</summary>
    public const float FullBoost = 2f;

    // ---- tuning (designer values with working defaults) ----------------------------------

    public int GearCount { get; set; } = 5;

    /// <summary>Ratio between the first and the top gear, spread evenly over the gears.</summary>
    public float FirstGearSpread { get; set; } = 4f;
    public float TorqueToForce { get; set; } = 0.25f;
    public float MaxSteerAngle { get; set; } = 32f;

    /// <summary>Steering lock left at top speed, as a share of <see cref="MaxSteerAngle"/>.</summary>
    public float HighSpeedSteerShare { get; set; } = 0.3f;
    public float SteerSpeed { get; set; } = 140f;
    public float SuspensionRestLength { get; set; } = 0.45f;

    /// <summary>Spring rate per kilogram of car mass (N/m/kg); the damper is set from it.</summary>
    public float SpringPerKg { get; set; } = 65f;
    public float DampingRatio { get; set; } = 0.6f;
    public float Grip { get; set; } = 1.3f;

    /// <summary>Share of the sideways slip each wheel removes per step while gripping.</summary>
    public float LateralStiffness { get; set; } = 0.85f;
    public float HandbrakeGrip { get; set; } = 0.35f;
    public float BrakeDeceleration { get; set; } = 9f;
    public float ReverseTopSpeed { get; set; } = 25f;
    public float DragCoefficient { get; set; } = 0.45f;
    public float DownforceCoefficient { get; set; } = 1.2f;
    public float BoostFactor { get; set; } = 1.3f;

    /// <summary>How far tyre forces act below the centre of mass, as a share of the wheel's depth; 0 keeps the car from rolling.</summary>
    public float RollShare { get; set; } = 0.15f;

    /// <summary>
    /// Seconds a player-driven car may lie still on its side or roof before it is set back on its wheels
    /// where it lies; the player has no other way back into the race. AI drivers recover on their own.
    /// </summary>
    public float RightingDelay { get; set; } = 2.5f;

    /// <summary>Times the player's car was set back on its wheels.</summary>
    public int Rightings { get; private set; }

    /// <summary>Layers the wheel rays stand on: everything but cars and the other moving obstacles.</summary>
    public int GroundLayerMask { get; set; } = Layers.All & ~Layers.Mask(Layers.Cars, Layers.Obstacles);

    // ---- readouts ---------------------------------------------------------------------------

    public bool EngineRunning { get; private set; } = true;

    /// <summary>Speed along the car's heading in km/h (negative when backing up).</summary>
    public float ForwardSpeedKmh { get; private set; }
    public float SpeedKmh => MathF.Abs(ForwardSpeedKmh);

    /// <summary>1..GearCount forward, -1 in reverse.</summary>
    public int Gear { get; private set; } = 1;
    public float EngineRpm { get; private set; }

    /// <summary>Where the engine speed stands between idle (0) and maximum RPM (1), for gauges and engine sound.</summary>
    public float RevFraction => (EngineRpm - MinEngineRpm) / Math.Max(1f, MaxEngineRpm - MinEngineRpm);
    public bool IsPlayer { get; private set; }
    public bool IsBraking { get; private set; }
    public int GroundedWheels { get; private set; }

    public RigidBody Body => _body ??= GetComponent<RigidBody>()
        ?? throw new InvalidOperationException($"{this} needs a RigidBody on its object");

    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    public void KillEngine()
    {
        EngineRunning = false;
        EngineRpm = 0f;
    }

    public void StartEngine() => EngineRunning = true;

    /// <summary>Makes this car the player's car in its host's <see cref="VehicleRegistry"/>.</summary>
    public void AnnounceAsPlayer()
    {
        var registry = VehicleRegistry.Of(Host);
        if (registry.PlayerVehicle is { } previous && previous != this) previous.IsPlayer = false;
        IsPlayer = true;
        registry.PlayerVehicle = this;
    }

    /// <summary>Copies the player's driving controls into the inputs.</summary>
    public void ReadPlayerInput(InputState input)
    {
        ThrottleInput = input.Throttle;
        BrakeInput = input.Brake;
        SteerInput = input.Steer;
        HandbrakeInput = input.Handbrake;
        BoostInput = input.Boost ? FullBoost : 0f;
    }

    /// <summary>Adds a wheel; the rig calls this once per wheel before the first step.</summary>
    public VehicleWheel AddWheel(Vector3 localPosition, float radius, bool steers, bool driven)
    {
        var wheel = new VehicleWheel(localPosition, Math.Max(0.05f, radius), steers, driven);
        _wheels.Add(wheel);
        if (_impulses.Length < _wheels.Count) Array.Resize(ref _impulses, _wheels.Count * 2);
        return wheel;
    }

    protected internal override void OnEnabled() => Host.Physics.AddStepHandler(this);

    protected internal override void OnDisabled() => Host.Physics.RemoveStepHandler(this);

    protected internal override void OnFrame()
    {
        // Headless runs drive only through the fields; a windowed player's car reads the devices, unless its
        // control is off (a finished level, a knock-out), when the keys still held must not undo the handbrake.
        if (!IsPlayer || !ControlEnabled || UseAIInput) return;
        if (!IgnoresPlayerDevices && Host.InputDevice != null) ReadPlayerInput(Host.Input);
        RightIfTipped(Time.DeltaTime);
    }

    private const float TippedUpY = 0.3f, TippedStillSpeed = 2f, RightingLift = 1.2f;

    private void RightIfTipped(float dt)
    {
        var body = _body ??= GetComponent<RigidBody>();
        if (body == null || body.IsKinematic || dt <= 0f) return;
        bool tipped = Owner.Up.Y < TippedUpY && body.LinearVelocity.Length() < TippedStillSpeed;
        _tippedTime = tipped ? _tippedTime + dt : 0f;
        if (_tippedTime < RightingDelay) return;
        _tippedTime = 0f;
        // Keep the heading the car had, flattened; a car standing on its nose keeps the way its roof faced.
        var heading = MathX.Flat(Owner.Forward);
        if (heading.LengthSquared() < 0.01f) heading = MathX.Flat(Owner.Up);
        if (heading.LengthSquared() < 0.01f) heading = MathX.Forward;
        Owner.Position += MathX.Up * RightingLift;
        Owner.Rotation = MathX.LookRotation(Vector3.Normalize(heading));
        body.LinearVelocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Rightings++;
    }


    // ---- the physics step ------------------------------------------------------------------

    void IPhysicsStepHandler.BeforePhysicsStep(float dt)
    {
        // A car without a rigid body is a display car (a garage stand): it carries engine figures and does not drive.
        var body = _body ??= GetComponent<RigidBody>();
        if (body == null || body.Attached == null || body.IsKinematic || _wheels.Count == 0)
        {
            ForwardSpeedKmh = 0f;
            return;
        }
        var controls = EffectiveControls();
        var pose = new Pose(body.Position, body.Rotation);
        var velocity = body.LinearVelocity;
        float forwardSpeed = Vector3.Dot(velocity, pose.Forward);
        ForwardSpeedKmh = forwardSpeed * 3.6f;

        UpdateSteering(controls.Steer, forwardSpeed, dt);
        float driveForce = EngineForce(controls, forwardSpeed, dt);
        IsBraking = controls.Brake > 0.05f && forwardSpeed > 0.5f || controls.Handbrake > 0.05f;
        GroundedWheels = 0;
        int driven = 0;
        foreach (var w in _wheels) if (w.Driven) driven++;
        float massShare = body.Mass / _wheels.Count;
        // Every wheel reads the same state of the body; applying one wheel's impulse before the next reads
        // its velocity would make the order of the wheels pull the car to one side.
        for (int i = 0; i < _wheels.Count; i++)
            _impulses[i] = StepWheel(_wheels[i], body, pose, controls, driveForce / Math.Max(1, driven), massShare, dt);
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _impulses[i];
            if (w.Spring != Vector3.Zero) body.AddImpulseAtPoint(w.Spring, w.SpringAt);
            if (w.Tyre != Vector3.Zero) body.AddImpulseAtPoint(w.Tyre, w.TyreAt);
        }
        ApplyAerodynamics(body, pose, velocity, dt);
        body.RidesOnWheels = GroundedWheels >= 2 && pose.Up.Y > 0.6f;
    }

    private readonly record struct WheelImpulse(Vector3 Spring, Vector3 SpringAt, Vector3 Tyre, Vector3 TyreAt);

    /// <summary>The body's pose for one step; its axes are worked out once, not at each of the dozen reads per wheel.</summary>
    private readonly struct Pose(Vector3 position, Quaternion rotation)
    {
        public Vector3 Position { get; } = position;
        public Quaternion Rotation { get; } = rotation;
        public Vector3 Forward { get; } = Vector3.Transform(MathX.Forward, rotation);
        public Vector3 Up { get; } = Vector3.Transform(MathX.Up, rotation);
        public Vector3 Point(Vector3 local) => Position + Vector3.Transform(local, Rotation);
    }

    // Boost is the share of full boost, 0..1.
    private readonly record struct Controls(float Throttle, float Brake, float Steer, float Handbrake, float Boost);

    private Controls EffectiveControls()
    {
        if (!ControlEnabled) return new Controls(0f, 0f, 0f, Clamp01(HandbrakeInput), 0f);
        return new Controls(Clamp01(ThrottleInput), Clamp01(BrakeInput), Math.Clamp(Finite(SteerInput), -1f, 1f),
            Clamp01(HandbrakeInput), Clamp01(Finite(BoostInput) / FullBoost));
    }

    private void UpdateSteering(float steer, float forwardSpeed, float dt)
    {
        float topSpeed = Math.Max(1f, TopSpeed / 3.6f);
        float share = MathX.Lerp(1f, HighSpeedSteerShare, MathF.Abs(forwardSpeed) / topSpeed);
        float target = steer * MaxSteerAngle * share;
        float step = SteerSpeed * dt;
        _steerAngle += Math.Clamp(target - _steerAngle, -step, step);
        foreach (var wheel in _wheels) wheel.SteerAngle = wheel.Steers ? _steerAngle : 0f;
    }

    /// <summary>Drive force at the road for all driven wheels together (negative in reverse); also picks the gear.</summary>
    private float EngineForce(Controls controls, float forwardSpeed, float dt)
    {
        float radius = _wheels[0].Radius;
        float topSpeed = Math.Max(1f, TopSpeed / 3.6f) * MathX.Lerp(1f, 1.15f, controls.Boost);
        float minRpm = Math.Max(100f, MinEngineRpm);
        float maxRpm = Math.Max(minRpm + 100f, MaxEngineRpm);
        float topRatio = maxRpm / RpmPerRadPerSecond * radius / topSpeed;
        int gears = Math.Max(1, GearCount);

        bool reversing = controls.Brake > 0.1f && controls.Throttle < 0.1f && forwardSpeed < 1f;
        if (reversing) Gear = -1;
        else if (Gear < 1) Gear = 1;
        if (Gear > 0) ChooseGear(forwardSpeed, radius, topRatio, gears, minRpm, maxRpm, dt);

        float ratio = GearRatio(Math.Max(1, Gear), topRatio, gears);
        float wheelRpm = MathF.Abs(forwardSpeed) / radius * RpmPerRadPerSecond;
        EngineRpm = EngineRunning ? Math.Clamp(wheelRpm * ratio, minRpm, maxRpm) : 0f;
        if (!EngineRunning) return 0f;

        float x = (EngineRpm - minRpm) / (maxRpm - minRpm);
        float torque = MaxEngineTorque * (0.75f + 0.25f * MathF.Sin(MathF.PI * x)) * MathX.Lerp(1f, BoostFactor, controls.Boost);
        float force = torque * ratio / radius * TorqueToForce;
        if (Gear == -1)
        {
            float room = Math.Clamp(ReverseTopSpeed / 3.6f + forwardSpeed, 0f, 1f);
            return -force * controls.Brake * room;
        }
        float governor = Math.Clamp(topSpeed - forwardSpeed, 0f, 1f);
        return force * controls.Throttle * governor;
    }

    private void ChooseGear(float forwardSpeed, float radius, float topRatio, int gears, float minRpm, float maxRpm, float dt)
    {
        _shiftCooldown = Math.Max(0f, _shiftCooldown - dt);
        if (_shiftCooldown > 0f) return;
        float wheelRpm = MathF.Max(0f, forwardSpeed) / radius * RpmPerRadPerSecond;
        float rpm = wheelRpm * GearRatio(Gear, topRatio, gears);
        if (rpm > 0.92f * maxRpm && Gear < gears) Shift(+1);
        else if (Gear > 1 && wheelRpm * GearRatio(Gear - 1, topRatio, gears) < minRpm + 0.7f * (maxRpm - minRpm)) Shift(-1);
    }

    private void Shift(int by)
    {
        Gear = Math.Clamp(Gear + by, 1, Math.Max(1, GearCount));
        _shiftCooldown = 0.3f;
    }

    private float GearRatio(int gear, float topRatio, int gears)
    {
        if (gears <= 1) return topRatio;
        float step = MathF.Pow(Math.Max(1f, FirstGearSpread), 1f / (gears - 1));
        return topRatio * MathF.Pow(step, gears - gear);
    }

    private WheelImpulse StepWheel(VehicleWheel wheel, RigidBody body, Pose pose, Controls controls, float driveForce, float massShare, float dt)
    {
        var up = pose.Up;
        var mount = pose.Point(wheel.LocalPosition);
        float reach = SuspensionRestLength + wheel.Radius;
        if (!Host.Physics.Raycast(mount, -up, reach, GroundLayerMask, body, out var hit))
        {
            wheel.Grounded = false;
            wheel.Compression = 0f;
            wheel.SuspensionLength = SuspensionRestLength;
            wheel.SpinAngle = MathX.WrapDegrees(wheel.SpinAngle + ForwardSpeedKmh / 3.6f / wheel.Radius * dt * MathX.Rad2Deg);
            return default;
        }
        GroundedWheels++;
        wheel.Grounded = true;
        float compression = Math.Clamp(reach - hit.Distance, 0f, SuspensionRestLength);
        float compressionSpeed = (compression - wheel.Compression) / dt;
        wheel.Compression = compression;
        wheel.SuspensionLength = SuspensionRestLength - compression;

        float stiffness = SpringPerKg * body.Mass / _wheels.Count;
        float damper = 2f * DampingRatio * MathF.Sqrt(stiffness * massShare);
        float load = Math.Max(0f, stiffness * compression + damper * compressionSpeed);
        var (tyre, tyreAt) = TyreImpulse(wheel, body, pose, hit, controls, driveForce, load, massShare, dt);
        return new WheelImpulse(up * (load * dt), mount, tyre, tyreAt);
    }

    private (Vector3 Impulse, Vector3 At) TyreImpulse(VehicleWheel wheel, RigidBody body, Pose pose, RaycastHit hit, Controls controls,
        float driveForce, float load, float massShare, float dt)
    {
        var normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : pose.Up;
        var heading = Vector3.Transform(pose.Forward, Quaternion.CreateFromAxisAngle(pose.Up, -wheel.SteerAngle * MathX.Deg2Rad));
        var forward = heading - normal * Vector3.Dot(heading, normal);
        if (forward.LengthSquared() < 1e-6f) return (Vector3.Zero, hit.Point);
        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(forward, normal);

        var contact = hit.Point;
        var pointVelocity = body.GetPointVelocity(contact);
        float along = Vector3.Dot(pointVelocity, forward);
        float across = Vector3.Dot(pointVelocity, side);
        wheel.SpinAngle = MathX.WrapDegrees(wheel.SpinAngle + along / wheel.Radius * dt * MathX.Rad2Deg);

        bool rear = !wheel.Steers;
        float handbrake = rear ? controls.Handbrake : 0f;
        float lateralShare = LateralStiffness * MathX.Lerp(1f, HandbrakeGrip, handbrake);
        float lateral = -across * massShare * lateralShare;

        float longitudinal = (wheel.Driven ? driveForce : 0f) * dt;
        float braking = BrakeDeceleration * massShare * (Gear == -1 ? 0f : controls.Brake) + BrakeDeceleration * massShare * handbrake;
        braking += 0.015f * load; // rolling resistance
        if (!EngineRunning || controls.Throttle < 0.01f) braking += 0.05f * load; // engine braking
        float stop = MathF.Abs(along) * massShare;
        longitudinal -= MathF.Sign(along) * MathF.Min(braking * dt, stop);

        float limit = Grip * load * dt;
        var impulse = forward * longitudinal + side * lateral;
        float size = impulse.Length();
        if (size > limit && size > 0f) impulse *= limit / size;

        // Acting near the height of the centre of mass keeps cornering forces from rolling the car over.
        var lever = Vector3.Dot(pose.Position - contact, pose.Up);
        return (impulse, contact + pose.Up * (lever * (1f - RollShare)));
    }

    private void ApplyAerodynamics(RigidBody body, Pose pose, Vector3 velocity, float dt)
    {
        float speed = velocity.Length();
        if (speed < 1e-3f) return;
        var drag = -velocity * (speed * DragCoefficient);
        var down = -pose.Up * (speed * speed * DownforceCoefficient * (GroundedWheels > 0 ? 1f : 0f));
        body.AddImpulse((drag + down) * dt);
    }

    private static float Clamp01(float v) => Math.Clamp(Finite(v), 0f, 1f);

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
