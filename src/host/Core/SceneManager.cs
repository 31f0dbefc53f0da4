using System.Diagnostics;

namespace Host;

/// <summary>
/// Loads scenes from the scene list. A new scene is built beside the active one, out of sight, and replaces
/// it only once its builder has finished: a builder that throws is logged, its half-built objects are
/// dropped, and the player stays in the scene they were in.
/// An immediate load asked for during a frame is built and swapped in at that frame's structural point (after
/// routines, before rendering); asked for outside a frame it happens at once. An asynchronous load runs the
/// builder's steps at the structural points of the following frames, within a time budget per frame, so the
/// window keeps drawing (the loading overlay of the old scene) while the work is done.
/// Replacing a scene destroys every object of the old one except those kept across scene loads.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private int _pendingIndex = -1;
    private SceneBuild? _async;

    internal SceneManager(GameHost host) => _host = host;

    public SceneList List { get; set; } = new();
    public Scene? Active { get; private set; }
    public int ActiveIndex => Active?.Index ?? -1;
    public string ActiveName => Active?.Name ?? "";

    /// <summary>
    /// Real milliseconds of building an asynchronous load may take per frame at least; it always runs at
    /// least one step a frame. When the rest of the last frame (drawing the loading screen, waiting for the
    /// frame rate cap) took longer, the build may take as long: a slow window no longer leaves the load
    /// only a small share of the time. 0 runs exactly one step a frame.
    /// </summary>
    public double StepBudgetMilliseconds { get; set; } = 12;

    private long _lastAdvanceEnded;

    /// <summary>The asynchronous load under way, or null.</summary>
    public SceneLoadOperation? Loading => _async?.Operation;

    /// <summary>Raised after a scene has replaced the old one and its creation handlers have run.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Raised when a load fails or is overtaken; the active scene stays.</summary>
    public event Action<SceneLoadOperation>? LoadFailed;

    /// <summary>The scene the active one replaced (-1 at first): where a way back leads.</summary>
    public int PreviousIndex { get; private set; } = -1;

    /// <summary>The scene being built while <see cref="GameHost"/> runs a builder step, else null.</summary>
    internal SceneBuild? Building { get; private set; }

    public bool Load(int index)
    {
        if (!List.Contains(index))
        {
            _host.Log.Error($"there is no scene number {index} (the list has {List.Count})");
            return false;
        }
        if (_host.InFrame) _pendingIndex = index;
        else LoadNow(index);
        return true;
    }

    public bool Load(string name)
    {
        int index = List.IndexOf(name);
        if (index < 0)
        {
            _host.Log.Error($"there is no scene called \"{name}\"");
            return false;
        }
        return Load(index);
    }

    /// <summary>
    /// Loads scene <paramref name="index"/> at once, as <see cref="Load(int)"/> does between frames, on a thread
    /// of its own with this host as its current one, and joins the bodies and colliders it made to the physics
    /// world there, as the first step or query would (a level's road meshes take some 20 ms to join): the
    /// window's first scene is built so while the window's thread draws the start-up rehearsal. Nothing may step
    /// or change the host until the task is done. A builder's failure is logged as <see cref="Load(int)"/> logs
    /// it; the task faults only on what Load would throw.
    /// </summary>
    public Task LoadOnWorker(int index)
    {
        if (_host.InFrame) throw new InvalidOperationException("a scene cannot be loaded on a worker during a frame of its host");
        return Task.Factory.StartNew(() =>
        {
            GameHost.MakeCurrent(_host);
            Load(index);
            _host.Physics.SyncMembership();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// Finishes loading scene <paramref name="index"/>: waits for <paramref name="onWorker"/>, its load started
    /// with <see cref="LoadOnWorker"/>, or loads it here at once when none was started.
    /// </summary>
    public void FinishLoad(Task? onWorker, int index)
    {
        if (onWorker != null) onWorker.GetAwaiter().GetResult();
        else Load(index);
    }

    /// <summary>
    /// Starts building scene <paramref name="index"/> over the next frames; null (with a log line) when there
    /// is no such scene. A load already under way is given up for this one.
    /// </summary>
    public SceneLoadOperation? LoadAsync(int index)
    {
        if (!List.Contains(index))
        {
            _host.Log.Error($"there is no scene number {index} to load (the list has {List.Count})");
            return null;
        }
        if (_async != null) GiveUp(_async, $"scene {index} was asked for instead");
        _async = new SceneBuild(index, List.EntryOf(index), _host);
        return _async.Operation;
    }

    /// <summary>Structural point of the frame: advances the asynchronous load and swaps in a finished or pending scene.</summary>
    internal void ApplyPending()
    {
        if (_pendingIndex >= 0)
        {
            int index = _pendingIndex;
            _pendingIndex = -1;
            LoadNow(index);
            return;
        }
        if (_async != null) AdvanceAsync();
    }

    private void AdvanceAsync()
    {
        var build = _async!;
        var budget = Stopwatch.StartNew();
        double allowed = StepBudgetMilliseconds;
        if (allowed > 0 && _lastAdvanceEnded != 0)
            allowed = Math.Max(allowed, Math.Min(MaxStepBudgetMilliseconds, Stopwatch.GetElapsedTime(_lastAdvanceEnded).TotalMilliseconds));
        try
        {
            AdvanceWithin(build, budget, allowed);
        }
        finally
        {
            _lastAdvanceEnded = _async == build ? Stopwatch.GetTimestamp() : 0;
        }
    }

    /// <summary>The most a frame of an asynchronous load builds for, however slow the rest of the frame is.</summary>
    private const double MaxStepBudgetMilliseconds = 100;

    private void AdvanceWithin(SceneBuild build, Stopwatch budget, double allowed)
    {
        do
        {
            if (build.Waiting) break;
            if (!RunStep(build))
            {
                _async = null;
                return;
            }
            build.Operation.Progress = build.Progress;
        }
        while (!build.Finished && (build.OnLastStretch || budget.Elapsed.TotalMilliseconds < allowed));
        if (!build.Finished) return;
        _async = null;
        Adopt(build);
    }

    private void LoadNow(int index)
    {
        if (_async != null) GiveUp(_async, $"scene {index} was loaded at once instead");
        var build = new SceneBuild(index, List.EntryOf(index), _host);
        while (!build.Finished)
        {
            build.BlockOnWork();
            if (!RunStep(build)) return;
        }
        Adopt(build);
    }

    /// <summary>Runs one step of <paramref name="build"/>; false (logged, build dropped) when the builder failed.</summary>
    private bool RunStep(SceneBuild build)
    {
        Building = build;
        try
        {
            build.Advance();
            return true;
        }
        catch (Exception e)
        {
            Fail(build, $"building scene \"{build.Scene.Name}\" failed: {e}");
            return false;
        }
        finally
        {
            Building = null;
        }
    }

    private void Adopt(SceneBuild build)
    {
        var old = Active;
        if (old != null)
        {
            PreviousIndex = old.Index;
            _host.UnloadScene(old);
        }
        Active = build.Scene;
        _host.Time.SceneLoaded();
        _host.AdoptBuiltScene(build);
        build.Operation.Seconds = build.Clock.Elapsed.TotalSeconds;
        build.Operation.Progress = 1f;
        build.Operation.IsDone = true;
        _host.Log.Info($"scene {build.Scene.Index} \"{build.Scene.Name}\" loaded in {build.Operation.Seconds * 1000:0} ms");
        Loaded?.Invoke(build.Scene);
    }

    private void GiveUp(SceneBuild build, string why)
    {
        _async = null;
        _host.Log.Info($"loading scene \"{build.Scene.Name}\" given up: {why}");
        End(build, why);
    }

    private void Fail(SceneBuild build, string why)
    {
        _host.Log.Error(Active != null ? $"{why}; staying in scene \"{Active.Name}\"" : why);
        End(build, why);
    }

    private void End(SceneBuild build, string why)
    {
        _host.DiscardBuiltScene(build);
        build.Operation.Failed = true;
        build.Operation.FailureReason = why;
        build.Operation.IsDone = true;
        LoadFailed?.Invoke(build.Operation);
    }
}
