namespace Host;

/// <summary>
/// Loads scenes from the scene list. A load asked for during a frame is applied at that frame's
/// structural point (after routines, before rendering); asked for outside a frame it is applied at once.
/// Loading destroys every object of the current scene except those kept across scene loads.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private int _pendingIndex = -1;
    private SceneLoadOperation? _async;

    internal SceneManager(GameHost host) => _host = host;

    public SceneList List { get; set; } = new();
    public Scene? Active { get; private set; }
    public int ActiveIndex => Active?.Index ?? -1;
    public string ActiveName => Active?.Name ?? "";

    /// <summary>How many frames an asynchronous load takes; its progress rises evenly over them.</summary>
    public int AsyncLoadFrames { get; set; } = 12;

    /// <summary>Raised after a scene has been built and its creation handlers have run.</summary>
    public event Action<Scene>? Loaded;

    public bool Load(int index)
    {
        if (!List.Contains(index))
        {
            _host.Log.Error($"there is no scene number {index} (the list has {List.Count})");
            return false;
        }
        if (_host.InFrame) _pendingIndex = index;
        else Swap(index);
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

    /// <summary>Starts loading scene <paramref name="index"/> over a few frames; null when there is no such scene.</summary>
    public SceneLoadOperation? LoadAsync(int index)
    {
        if (!List.Contains(index))
        {
            _host.Log.Error($"there is no scene number {index} to load (the list has {List.Count})");
            return null;
        }
        _async = new SceneLoadOperation(index, AsyncLoadFrames);
        return _async;
    }

    /// <summary>Structural point of the frame: advances the asynchronous load and swaps in a pending scene.</summary>
    internal void ApplyPending()
    {
        if (_async != null)
        {
            var op = _async;
            op.FramesDone++;
            op.Progress = Math.Min(0.9f, op.FramesDone / (float)op.FramesNeeded);
            if (op.FramesDone >= op.FramesNeeded)
            {
                _async = null;
                Swap(op.SceneIndex);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (_pendingIndex >= 0)
        {
            int index = _pendingIndex;
            _pendingIndex = -1;
            Swap(index);
        }
    }

    private void Swap(int index)
    {
        if (Active != null) _host.UnloadScene(Active);
        var scene = new Scene(index, List.NameOf(index));
        Active = scene;
        _host.Time.SceneLoaded();
        using (_host.BeginBuild())
        {
            try
            {
                List.BuilderOf(index)(_host);
            }
            catch (Exception e)
            {
                _host.Log.Error($"building scene \"{scene.Name}\" failed: {e}");
            }
        }
        _host.Log.Info($"scene {index} \"{scene.Name}\" loaded");
        Loaded?.Invoke(scene);
    }
}
