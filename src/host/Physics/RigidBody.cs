using System.Numerics;
using Jitter2.Dynamics;

namespace Host;

/// <summary>
/// A body simulated by the physics world. Dynamic by default; kinematic bodies are moved by the game and
/// push dynamic ones without being pushed back. Colliders on this object and its children (down to the
/// next body) make up its shape. The body's pose is written to its object after every step; moving the
/// object from game code teleports a dynamic body and drives a kinematic one to the new pose by velocity.
/// </summary>
public sealed class RigidBody : Component
{
    private Vector3 _linearVelocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;
    private bool _freezeRotation;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _friction = 0.6f;
    private float _linearDamping;
    private float _angularDamping = 0.005f;
    private bool _sleepsWhenResting;

    internal PhysicsBody? Attached { get; set; }

    /// <summary>The library body kept while this one is switched off (see the physics world's parking).</summary>
    internal PhysicsBody? Parked { get; set; }

    /// <summary>
    /// Velocity in metres per second. A kinematic body moved by pose reads the velocity it moved at in the
    /// last step (what a driver behind it needs to know), although nothing keeps it going.
    /// </summary>
    public Vector3 LinearVelocity
    {
        get => Attached == null ? _linearVelocity
            : Attached.IsKinematic && Attached.DrivenLastStep ? Attached.DrivenVelocity
            : Attached.Native.Velocity.ToV();
        set
        {
            if (!IsFinite(value, nameof(LinearVelocity))) return;
            _linearVelocity = value;
            if (Attached == null) return;
            Attached.Native.Velocity = value.ToJ();
            Attached.DrivenLastStep = false;
            Attached.Wake();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Attached?.Native.AngularVelocity.ToV() ?? _angularVelocity;
        set
        {
            if (!IsFinite(value, nameof(AngularVelocity))) return;
            _angularVelocity = value;
            if (Attached == null) return;
            Attached.Native.AngularVelocity = value.ToJ();
            Attached.Wake();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Attached == null) return;
            Attached.Native.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Attached.HasKinematicTarget = false;
            Attached.DrivenLastStep = false;
            Attached.Wake();
            if (!value) ApplyMass();
        }
    }

    /// <summary>Keeps the body from turning under contacts and impulses.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Attached != null) ApplyAllowedMotion(Attached);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Attached != null) Attached.Native.AffectedByGravity = value;
        }
    }

    /// <summary>Mass in kilograms; values below 0.001 are raised to it. Inertia follows the colliders' shape.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = Math.Max(0.001f, float.IsFinite(value) ? value : 1f);
            ApplyMass();
        }
    }

    /// <summary>Friction coefficient of the body's contacts.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            if (Attached != null) Attached.Native.Friction = _friction;
        }
    }

    /// <summary>Share of the linear velocity lost each step, 0..1 (0: none).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (Attached != null) Attached.Native.Damping = (_linearDamping, _angularDamping);
        }
    }

    /// <summary>Share of the angular velocity lost each step, 0..1.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (Attached != null) Attached.Native.Damping = (_linearDamping, _angularDamping);
        }
    }

    /// <summary>
    /// Lets the body fall asleep once it has rested for <see cref="RestTimeBeforeSleep"/>: a sleeping body
    /// costs the solver nothing until something moving touches it, the game moves it or gives it a velocity
    /// or an impulse. Off by default: most moving bodies are driven every step and must never doze off.
    /// </summary>
    public bool SleepsWhenResting
    {
        get => _sleepsWhenResting;
        set
        {
            if (_sleepsWhenResting == value) return;
            _sleepsWhenResting = value;
            if (Attached != null) ApplySleep(Attached);
        }
    }

    /// <summary>How long a body that may sleep must stay nearly still before it does.</summary>
    public const float RestTimeBeforeSleep = 0.5f;

    /// <summary>Whether the body slept through the last step (see <see cref="SleepsWhenResting"/>); a body outside the world does not.</summary>
    public bool IsSleeping => Attached != null && !Attached.Native.IsActive;

    /// <summary>Set by a vehicle while its wheels carry it upright: its colliders then skip driving surfaces.</summary>
    public bool RidesOnWheels { get; set; }

    /// <summary>World position of the body as the solver has it (equal to its object's after a step).</summary>
    public Vector3 Position => Attached?.Native.Position.ToV() ?? Owner.Position;

    public Quaternion Rotation => Attached?.Native.Orientation.ToQ() ?? Owner.Rotation;

    /// <summary>Adds a change of momentum (kg m/s) at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsFinite(impulse, nameof(AddImpulse))) return;
        if (Attached == null)
        {
            _linearVelocity += impulse / _mass;
            return;
        }
        if (Attached.IsKinematic) return;
        var j = impulse.ToJ();
        Attached.Native.ApplyImpulse(j, true);
    }

    /// <summary>Adds a change of momentum at a world point, which also turns the body.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 worldPoint)
    {
        if (!IsFinite(impulse, nameof(AddImpulseAtPoint)) || !IsFinite(worldPoint, nameof(AddImpulseAtPoint))) return;
        if (Attached == null || Attached.IsKinematic)
        {
            AddImpulse(impulse);
            return;
        }
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        Attached.Native.ApplyImpulse(j, p, true);
    }

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        LinearVelocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Moves a kinematic body to the pose over the next step by giving it the velocity that gets it there.</summary>
    public void MoveKinematic(Vector3 position, Quaternion rotation)
    {
        if (Attached == null)
        {
            Owner.Position = position;
            Owner.Rotation = rotation;
            return;
        }
        Attached.HasKinematicTarget = true;
        Attached.Wake();
        Attached.KinematicTargetPosition = position;
        Attached.KinematicTargetRotation = Quaternion.Normalize(rotation);
    }

    protected internal override void OnEnabled() => Host.Physics.Register(this);

    protected internal override void OnDisabled() => Host.Physics.Unregister(this);

    protected internal override void OnDestroyed() => Host.Physics.Release(this);

    internal void ConfigureNative(PhysicsBody body)
    {
        var native = body.Native;
        native.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        native.AffectedByGravity = _useGravity;
        native.Friction = _friction;
        native.Damping = (_linearDamping, _angularDamping);
        native.Velocity = _linearVelocity.ToJ();
        native.AngularVelocity = _angularVelocity.ToJ();
        ApplyAllowedMotion(body);
        ApplySleep(body);
    }

    private void ApplySleep(PhysicsBody body)
    {
        body.Native.DeactivationTime = _sleepsWhenResting ? TimeSpan.FromSeconds(RestTimeBeforeSleep) : TimeSpan.MaxValue;
        if (!_sleepsWhenResting && body.MaySleep) body.Wake();
        body.MaySleep = _sleepsWhenResting;
    }

    internal void ApplyMass()
    {
        if (Attached == null || Attached.Native.Shapes.Count == 0 || _isKinematic) return;
        Attached.Native.SetMassInertia(_mass);
    }

    internal void KeepVelocityForReattach()
    {
        if (Attached == null) return;
        _linearVelocity = Attached.Native.Velocity.ToV();
        _angularVelocity = Attached.Native.AngularVelocity.ToV();
    }

    /// <summary>A value that is not a number would poison the solver for every body it touches; it is refused.</summary>
    private bool IsFinite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Host.Log.Error($"{this}: {what} given {v}; ignored");
        return false;
    }

    private void ApplyAllowedMotion(PhysicsBody body) =>
        body.Native.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
}
