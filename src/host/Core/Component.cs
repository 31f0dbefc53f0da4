using System.Collections;
using System.Numerics;

namespace Host;

/// <summary>
/// A piece of behaviour on a <see cref="SceneObject"/>. The host calls the moments below; each one says who
/// calls it and when. The order inside one frame is written down in <see cref="GameHost.Step"/>.
/// A handler that throws is logged with its component and moment, and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _live; // enabled and its object active in the hierarchy, as last told through enable/disable
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ReportTakers = new();

    protected Component() => TakesPhysicsReports = ReportTakers.GetOrAdd(GetType(), HandlesAPhysicsReport);

    /// <summary>
    /// Whether this kind of component has a collision or trigger handler of its own. A car holds a score of
    /// components and touches several others in a pack; its reports are handed only to those that take them.
    /// </summary>
    internal bool TakesPhysicsReports { get; }

    private static bool HandlesAPhysicsReport(Type type)
    {
        const System.Reflection.BindingFlags Instance = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic;
        return type.GetMethod(nameof(OnCollisionStart), Instance, [typeof(Collision)])?.DeclaringType != typeof(Component)
               || type.GetMethod(nameof(OnCollisionContinue), Instance, [typeof(Collision)])?.DeclaringType != typeof(Component)
               || type.GetMethod(nameof(OnTriggerEntry), Instance, [typeof(Collider)])?.DeclaringType != typeof(Component);
    }

    public SceneObject Owner { get; private set; } = null!;
    public GameHost Host => Owner.Host;
    public FrameTime Time => Owner.Host.Time;
    public Log Log => Owner.Host.Log;
    public PrefStore Prefs => Owner.Host.Prefs;

    /// <summary>Creation order within the host: the order frame steps run in and scans return.</summary>
    public long Sequence { get; internal set; }

    public bool IsCreated { get; private set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Owner.ActiveInHierarchy && !IsDestroyed;

    /// <summary>Switches the component on or off; calls <see cref="OnEnabled"/> or <see cref="OnDisabled"/> at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            HierarchyActivationChanged();
        }
    }

    internal void Attach(SceneObject owner)
    {
        if (Owner != null) throw new InvalidOperationException($"{GetType().Name} already belongs to '{Owner.Name}'");
        Owner = owner;
    }

    // ---- moments --------------------------------------------------------------------------

    /// <summary>
    /// Creation: once, when the object is created. For objects built by a scene builder or cloned from a
    /// template, after the whole build has set its fields and before the build or clone call returns; so
    /// every creation handler of a scene runs before any start handler of that scene.
    /// </summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Enable: after creation if enabled and active, and whenever it becomes enabled and active.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Start: once, in the start phase of the first frame in which the component is enabled and active.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Frame step: every frame while enabled and active, after it has started, in creation order.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Collision start: from the physics step, when a collider of this object first touches another.</summary>
    protected internal virtual void OnCollisionStart(Collision collision) { }

    /// <summary>Continuing contact: from every physics step in which a collider of this object keeps touching another.</summary>
    protected internal virtual void OnCollisionContinue(Collision collision) { }

    /// <summary>Trigger entry: from the physics step, when another collider enters a trigger of this object or this object enters a trigger.</summary>
    protected internal virtual void OnTriggerEntry(Collider other) { }

    /// <summary>Disable: whenever it stops being enabled and active, and before destroy.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Destroy: once, at the destroy point of the frame, after <see cref="OnDisabled"/>.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Before render: on components of a camera's object, before that camera draws.</summary>
    protected internal virtual void OnBeforeRender() { }

    /// <summary>After render: on components of a camera's object, after that camera has drawn.</summary>
    protected internal virtual void OnAfterRender() { }

    // ---- lifecycle plumbing, called by the host -------------------------------------------

    internal void RunCreate()
    {
        if (IsCreated || IsDestroyed) return;
        IsCreated = true;
        Host.Guard(this, "create", static c => c.OnCreate());
        HierarchyActivationChanged();
    }

    internal void HierarchyActivationChanged()
    {
        if (!IsCreated || IsDestroyed) return;
        bool now = _enabled && Owner.ActiveInHierarchy;
        if (now == _live) return;
        _live = now;
        if (now) Host.Guard(this, "enable", static c => c.OnEnabled());
        else Host.Guard(this, "disable", static c => c.OnDisabled());
    }

    internal void RunDestroy()
    {
        if (IsDestroyed) return;
        if (_live)
        {
            _live = false;
            Host.Guard(this, "disable", static c => c.OnDisabled());
        }
        IsDestroyed = true;
        if (IsCreated) Host.Guard(this, "destroy", static c => c.OnDestroyed());
    }

    // ---- services for the game ------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public TimedRoutine StartRoutine(IEnumerator steps) => Host.Routines.Start(this, steps);

    /// <summary>
    /// Makes a routine of this component without starting it, for one that starts mid-race (a countdown at the
    /// hand-over): made while the level loads, starting it later makes nothing. Start it with
    /// <see cref="StartRoutine(TimedRoutine)"/>, once.
    /// </summary>
    public TimedRoutine PrepareRoutine(IEnumerator steps) => new(this, steps);

    /// <summary>Starts a routine made with <see cref="PrepareRoutine"/>; a second start is logged and ignored.</summary>
    public TimedRoutine StartRoutine(TimedRoutine prepared)
    {
        if (prepared.Owner != this)
        {
            Host.Log.Error($"{this} was asked to start a routine of {prepared.Owner}; not started");
            return prepared;
        }
        return Host.Routines.Start(prepared);
    }

    public void StopRoutine(TimedRoutine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Readies <paramref name="operation"/> for <see cref="ScheduleCall"/> now, so its first call later costs no lookup.</summary>
    public void PrepareScheduledCall(string operation) => Host.Schedule.Prepare(this, operation);

    /// <summary>Runs the parameterless operation <paramref name="operation"/> of this component once after a delay in scaled seconds.</summary>
    public void ScheduleCall(string operation, float delaySeconds) =>
        Host.Schedule.Add(this, operation, delaySeconds, period: 0f);

    /// <summary>Runs <paramref name="operation"/> after a delay and then every <paramref name="periodSeconds"/>, until cancelled or destroyed.</summary>
    public void ScheduleRepeating(string operation, float delaySeconds, float periodSeconds) =>
        Host.Schedule.Add(this, operation, delaySeconds, Math.Max(periodSeconds, 1e-4f));

    /// <summary>Cancels this component's pending calls of <paramref name="operation"/>, or all of them when null.</summary>
    public void CancelScheduled(string? operation = null) => Host.Schedule.Cancel(this, operation);

    public bool IsScheduled(string operation) => Host.Schedule.IsPending(this, operation);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        template.Clone(Host, position, rotation, parent);

    public void Destroy(SceneObject? target, float delaySeconds = 0f)
    {
        if (target.IsLive()) Host.Destroy(target!, delaySeconds);
    }

    public override string ToString() => Owner == null ? GetType().Name : $"{GetType().Name} on '{Owner.Name}'";
}
