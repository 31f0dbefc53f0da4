namespace Host;

/// <summary>
/// Plays named clips on its object, one at a time, in scaled game time unless told otherwise. The first clip added is the default
/// clip that <c>Play()</c> without a name plays and that starts on its own when <see cref="PlayOnStart"/> is set.
/// </summary>
public sealed class UiAnimation : Component
{
    private readonly Dictionary<string, UiClip> _clips = new(StringComparer.Ordinal);
    private UiClip? _playing;
    private float _time;

    public string? DefaultClip { get; set; }
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Plays in real time, so a pause or slow motion leaves the clip running (screen transitions).</summary>
    public bool UnscaledTime { get; set; }

    public UiClip? Playing => _playing;
    public bool IsPlaying => _playing != null;
    public float Time01 => _playing == null || _playing.Length <= 0 ? 0 : Math.Clamp(_time / _playing.Length, 0, 1);

    public void AddClip(UiClip clip)
    {
        _clips[clip.Name] = clip;
        DefaultClip ??= clip.Name;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Plays <paramref name="clip"/> (the default clip when null) from its start; an unknown name is logged and ignored.</summary>
    public bool Play(string? clip = null)
    {
        var name = clip ?? DefaultClip;
        if (name == null || !_clips.TryGetValue(name, out var found))
        {
            Log.Error($"animation on '{Owner.Name}' has no clip \"{name ?? "(default)"}\"");
            return false;
        }
        _playing = found;
        _time = 0;
        Apply(found, 0);
        return true;
    }

    /// <summary>Stops whatever plays, leaving the pose where it is.</summary>
    public void Stop() => _playing = null;

    /// <summary>The clip's length in seconds; 0 (with a log line) for a clip it does not have.</summary>
    public float ClipLength(string? clip = null)
    {
        var name = clip ?? DefaultClip;
        if (name != null && _clips.TryGetValue(name, out var found)) return found.Length;
        Log.Error($"animation on '{Owner.Name}' has no clip \"{name ?? "(default)"}\"");
        return 0f;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart && _playing == null && DefaultClip != null) Play();
    }

    protected internal override void OnFrame()
    {
        if (_playing == null) return;
        _time += UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var clip = _playing;
        if (_time >= clip.Length)
        {
            if (clip.Loop && clip.Length > 0) _time %= clip.Length;
            else
            {
                _playing = null;
                Apply(clip, clip.Length);
                return;
            }
        }
        Apply(clip, _time);
    }

    private void Apply(UiClip clip, float t)
    {
        try
        {
            clip.Apply(Owner, t);
        }
        catch (Exception e)
        {
            Log.Error($"clip \"{clip.Name}\" on '{Owner.Name}' failed: {e.Message}");
            _playing = null;
        }
    }
}
