namespace Host;

/// <summary>
/// The host's clocks for the current frame. Scaled time is real time multiplied by <see cref="TimeScale"/>;
/// waits in real time ignore the scale. Values are updated once, at the start of each frame.
/// </summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    /// <summary>This frame's duration in scaled seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>This frame's duration in real seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double SinceStart { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public double UnscaledSinceStart { get; private set; }

    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public double SinceSceneLoad { get; private set; }

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The global time scale: 1 is normal speed, 0 freezes scaled time and physics. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : _timeScale;
    }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>The most physics steps one frame may run; time beyond that is dropped so a slow frame cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        SinceStart += DeltaTime;
        UnscaledSinceStart += realDelta;
        SinceSceneLoad += DeltaTime;
    }

    internal void SceneLoaded() => SinceSceneLoad = 0;
}
