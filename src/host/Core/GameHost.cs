namespace Host;

/// <summary>
/// The game host: scene graph, frame loop, time, routines, scheduled calls, scenes and services.
/// Nothing here is static except <see cref="Current"/>, the host whose frame runs on this thread, so two
/// headless hosts can run side by side in one process. The window host is this same class with a
/// renderer and input device attached.
/// </summary>
public sealed class GameHost
{
    [ThreadStatic] private static GameHost? _current;

    private readonly List<Component> _components = new();
    // The components whose type has a frame step of its own, in the order of _components: most of a level
    // (waypoints, meshes, colliders, markers) has none, and the frame loop need not visit them.
    private readonly List<Component> _stepped = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> StepsEachFrame = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingCreate = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<(SceneObject Target, double DueAt)> _delayedDestroy = new();
    private readonly List<SceneObject> _keptRoots = new();
    private readonly List<IFrameService> _frameServices = new();
    private readonly Scene _looseScene = new(-1, "");
    private int _buildDepth;
    private long _componentSequence;
    private bool _componentsDirty;
    private double _physicsAccumulator;
    private double _lastClockSeconds = double.NaN;

    public GameHost(HostServices? services = null)
    {
        services ??= HostServices.InMemory();
        Log = services.Log;
        Prefs = services.Prefs;
        Analytics = services.Analytics;
        App = services.App;
        Settings = services.Settings;
        Resources = services.Resources;
        Routines = new RoutineRunner(this);
        Schedule = new CallScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        _current = this;
    }

    /// <summary>The host whose frame is running on this thread (or the last one created or stepped on it).</summary>
    public static GameHost? Current => _current;

    internal static void MakeCurrent(GameHost? host) => _current = host;

    public FrameTime Time { get; } = new();
    public Log Log { get; }
    public PrefStore Prefs { get; }
    public Analytics Analytics { get; }
    public AppServices App { get; }
    public Settings Settings { get; }
    public Resources Resources { get; }
    public RoutineRunner Routines { get; }
    public CallScheduler Schedule { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }

    /// <summary>Random draws for the game; reseeded by the command line's seed so runs repeat.</summary>
    public GameRandom Random { get; } = new(Environment.TickCount);

    /// <summary>Set by a level when it ends (how it ended, in one line); the executable prints it and may stop.</summary>
    public string? RunResult { get; set; }

    /// <summary>
    /// Draws the frame; null in a headless host, which never touches the window library but still gives
    /// cameras their before-render and after-render moments, so camera effects run the same way in tests.
    /// </summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Samples the devices into <see cref="Input"/>; null in a headless host.</summary>
    public IInputDevice? InputDevice { get; set; }

    public bool InFrame { get; private set; }

    /// <summary>Handler failures logged so far (a handler that throws is logged and the frame goes on).</summary>
    public int HandlerFailures { get; private set; }

    /// <summary>Raised as each phase of the frame begins; for tests and tools.</summary>
    public event Action<FramePhase>? PhaseStarted;

    // ---- the frame ------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds, in this order:
    /// 1 input, 2 physics steps (with their reports), 3 start handlers, 4 frame steps, 5 scheduled calls and
    /// routines, 6 destroys and scene swaps, 7 rendering, 8 end-of-frame routines.
    /// </summary>
    public void Step(float realDelta)
    {
        _current = this;
        InFrame = true;
        try
        {
            Time.BeginFrame(realDelta);
            Enter(FramePhase.Input);
            InputDevice?.Sample(Input, Time.UnscaledDeltaTime);

            Enter(FramePhase.Physics);
            RunPhysicsSteps();

            Enter(FramePhase.Start);
            RunStarts();

            Enter(FramePhase.Frame);
            RunFrameSteps();

            Enter(FramePhase.Routines);
            UpdateFrameServices();
            Schedule.RunDue();
            Routines.ResumeDue();

            Enter(FramePhase.Structure);
            ApplyDestroys();
            Scenes.ApplyPending();
            CompactComponents();

            Enter(FramePhase.Render);
            if (Renderer != null) Renderer.Render(this);
            else Camera.RunRenderMomentsWithoutDrawing(this);

            Enter(FramePhase.EndOfFrame);
            Routines.ResumeEndOfFrame();
        }
        finally
        {
            InFrame = false;
        }
    }

    public void StepFrames(int frames, float realDelta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(realDelta);
    }

    /// <summary>Runs one frame as long as the real time that <paramref name="clock"/> says has passed since the last tick.</summary>
    public void Tick(IClock clock, float maxDelta = 0.1f)
    {
        double now = clock.Seconds;
        double dt = double.IsNaN(_lastClockSeconds) ? 0 : now - _lastClockSeconds;
        _lastClockSeconds = now;
        Step((float)Math.Clamp(dt, 0, maxDelta));
    }

    private void Enter(FramePhase phase) => PhaseStarted?.Invoke(phase);

    /// <summary>Adds a host-wide service that is updated once a frame, at the start of the routine phase.</summary>
    public void AddFrameService(IFrameService service)
    {
        if (!_frameServices.Contains(service)) _frameServices.Add(service);
    }

    private void UpdateFrameServices()
    {
        foreach (var service in _frameServices)
        {
            try
            {
                service.Update(Time.UnscaledDeltaTime);
            }
            catch (Exception e)
            {
                HandlerFailures++;
                Log.Error($"frame service {service.GetType().Name} failed: {e}");
            }
        }
    }

    private void RunPhysicsSteps()
    {
        float fixedDt = Time.FixedDeltaTime;
        _physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= fixedDt - Wait.Tolerance && steps < Time.MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= fixedDt;
            Physics.Step(fixedDt);
            steps++;
        }
        if (_physicsAccumulator > fixedDt) _physicsAccumulator = 0; // dropped: the frame was too slow to catch up
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // The count is read on every pass: what a start handler creates (a car cloned by a spawner) starts
        // in this same phase, before anything's first frame step and before the first end of frame.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsStarted || c.IsDestroyed || !c.IsCreated || !c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            Guard(c, "start", static x => x.OnStart());
        }
        _pendingStart.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
    }

    private void AddToFrame(Component c)
    {
        _components.Add(c);
        if (StepsEachFrame.GetOrAdd(c.GetType(), HasOwnFrameStep)) _stepped.Add(c);
    }

    private static bool HasOwnFrameStep(Type type) =>
        type.GetMethod(nameof(Component.OnFrame), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    private void RunFrameSteps()
    {
        var list = _stepped;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsStarted || !c.IsActiveAndEnabled) continue;
            try
            {
                c.OnFrame();
            }
            catch (Exception e)
            {
                ReportFailure(c, "frame", e);
            }
        }
    }

    internal void Guard(Component c, string moment, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportFailure(c, moment, e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e);
        }
    }

    internal void ReportFailure(Component c, string moment, Exception e)
    {
        HandlerFailures++;
        Log.Error($"{moment} handler of {c} failed: {e}");
    }

    // ---- objects --------------------------------------------------------------------------

    /// <summary>Creates an empty root object in the active scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(this, name);
        AddRoot(obj);
        return obj;
    }

    /// <summary>
    /// Defers creation handlers of everything built until the returned scope is disposed, so a builder can
    /// set designer values first. Scene builds and template clones use it; scopes nest.
    /// </summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Creation handlers may build more; those run at once since the scope has closed.
        var batch = _pendingCreate.ToArray();
        _pendingCreate.Clear();
        foreach (var c in batch) c.RunCreate();
    }

    internal void RegisterComponent(Component c)
    {
        c.Sequence = ++_componentSequence;
        if (Scenes.Building is { } build && c.Owner.Root.OwnerScene == build.Scene)
        {
            build.Components.Add(c); // created when the finished scene is adopted
            return;
        }
        AddToFrame(c);
        _pendingStart.Add(c);
        if (_buildDepth > 0) _pendingCreate.Add(c);
        else c.RunCreate();
    }

    /// <summary>Marks an object to be destroyed at the structure point of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed || target.DestroyRequested) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((target, Time.SinceStart + delaySeconds));
            return;
        }
        target.DestroyRequested = true;
        _pendingDestroy.Add(target);
        if (!InFrame) ApplyDestroys();
    }

    /// <summary>
    /// Destroys an object and its children at once, also in the middle of a frame: for a creation handler that
    /// finds its object is not wanted (a second copy of a run-wide object), so that nothing on it is enabled,
    /// started or stepped. Creation handlers on it that have not run yet never run.
    /// </summary>
    public void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        target.DestroyRequested = true;
        _pendingDestroy.Remove(target);
        DestroyTree(target);
        target.DetachFromParentForDestroy();
    }

    /// <summary>Destroys one component at once (its disable and destroy handlers run before this returns).</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        component.RunDestroy();
        component.Owner.RemoveComponent(component);
        _componentsDirty = true;
    }

    /// <summary>Moves a root object beside the scenes so that scene loads do not destroy it.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Root;
        if (root.KeptAcrossScenes) return;
        RemoveRoot(root);
        root.KeptAcrossScenes = true;
        _keptRoots.Add(root);
    }

    public IReadOnlyList<SceneObject> KeptRoots => _keptRoots;

    /// <summary>The roots of the active scene, or of the loose scene when none is loaded (what the renderer walks).</summary>
    internal IReadOnlyList<SceneObject> ActiveRoots => (Scenes.Active ?? _looseScene).Roots;

    private void ApplyDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Time.SinceStart;
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroy[i];
                if (now < due - Wait.Tolerance && target.IsLive()) continue;
                _delayedDestroy.RemoveAt(i);
                if (target.IsLive() && !target.DestroyRequested)
                {
                    target.DestroyRequested = true;
                    _pendingDestroy.Add(target);
                }
            }
        }
        while (_pendingDestroy.Count > 0)
        {
            var target = _pendingDestroy[^1];
            _pendingDestroy.RemoveAt(_pendingDestroy.Count - 1);
            if (target.IsDestroyed) continue;
            DestroyTree(target);
            target.DetachFromParentForDestroy();
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) components[i].RunDestroy(); // by index: no boxed enumerator per object
        for (int i = 0; i < obj.ChildCount; i++) DestroyTree(obj.GetChild(i));
        obj.IsDestroyed = true;
        Routines.EndRoutinesOf(obj);
        _componentsDirty = true;
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
        {
            DestroyTree(root);
            root.DetachFromParentForDestroy();
        }
        scene.Roots.Clear();
        CompactComponents();
    }

    /// <summary>
    /// Makes a finished build the live scene's content: its components join the frame, and their creation
    /// handlers run now, all before any of their start handlers.
    /// </summary>
    internal void AdoptBuiltScene(SceneBuild build)
    {
        using (BeginBuild())
        {
            foreach (var c in build.Components)
            {
                if (c.IsDestroyed) continue;
                AddToFrame(c);
                _pendingStart.Add(c);
                _pendingCreate.Add(c);
            }
        }
        build.Components.Clear();
    }

    /// <summary>Drops a build that failed or was given up: its objects are destroyed without ever having run.</summary>
    internal void DiscardBuiltScene(SceneBuild build)
    {
        foreach (var root in build.Scene.Roots.ToArray())
        {
            DestroyTree(root);
            root.DetachFromParentForDestroy();
        }
        build.Scene.Roots.Clear();
        build.Components.Clear();
    }

    private void CompactComponents()
    {
        if (!_componentsDirty) return;
        _componentsDirty = false;
        _components.RemoveAll(static c => c.IsDestroyed);
        _stepped.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    // ---- roots ----------------------------------------------------------------------------

    /// <summary>Where new roots go: the scene being built while a builder step runs, else the active scene.</summary>
    private Scene RootScene => Scenes.Building?.Scene ?? Scenes.Active ?? _looseScene;

    internal void AddRoot(SceneObject obj)
    {
        if (obj.KeptAcrossScenes)
        {
            _keptRoots.Add(obj);
            return;
        }
        var scene = RootScene;
        obj.OwnerScene = scene;
        scene.Roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.KeptAcrossScenes) _keptRoots.Remove(obj);
        else obj.OwnerScene?.Roots.Remove(obj);
        obj.OwnerScene = null;
    }

    internal int RootIndexOf(SceneObject obj) =>
        obj.KeptAcrossScenes ? _keptRoots.IndexOf(obj) : obj.OwnerScene?.Roots.IndexOf(obj) ?? -1;

    // ---- finding --------------------------------------------------------------------------

    /// <summary>The first live component of type T in the loaded scenes (creation order), or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // A builder step finds what the scene it builds holds so far before anything of the old scene.
        if (Scenes.Building is { } build)
            foreach (var c in build.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) return t;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) return t;
        return null;
    }

    /// <summary>Every live component of type T in the loaded scenes, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into a list the caller keeps (emptied first), for per-frame use.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        if (Scenes.Building is { } build)
            foreach (var c in build.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) into.Add(t);
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy)) into.Add(t);
    }

    /// <summary>The first live object with this name in the loaded scenes, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in RootScene.Roots)
        {
            if (root.Name == name) return root;
            var d = root.FindDescendant(name);
            if (d != null) return d;
        }
        foreach (var root in _keptRoots)
        {
            if (root.Name == name) return root;
            var d = root.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public int ComponentCount => _components.Count;

    /// <summary>How many components have ever been made on this host: it changes whenever one is added.</summary>
    public long ComponentsMade => _componentSequence;
}

/// <summary>Closes a <see cref="GameHost.BeginBuild"/> scope.</summary>
public readonly struct BuildScope : IDisposable
{
    private readonly GameHost _host;
    internal BuildScope(GameHost host) => _host = host;
    public void Dispose() => _host?.EndBuild();
}
