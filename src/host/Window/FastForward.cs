namespace Host;

/// <summary>
/// Runs a group of game frames for each frame the window shows, every one a fixed 1/60 s as a headless run
/// steps them, so a scripted window run gets through a level in a fraction of its real time while the game
/// plays exactly as it does at normal speed. Only the last frame of a group is drawn. The devices are read
/// for every frame of the group, but what is pressed once per shown frame (pause, fullscreen, wheel notches)
/// reaches only the last of them, the one that is drawn, so one key press is still one press.
/// </summary>
public sealed class FastForward : IInputDevice
{
    public const float FrameTime = 1f / 60f;

    private readonly IClock _wall;
    private readonly LessGroups _clock;
    private IInputDevice? _device;
    private bool _lastOfGroup;

    public FastForward(IClock wall)
    {
        _wall = wall;
        _clock = new LessGroups(wall);
    }

    /// <summary>
    /// The clock for frames run at normal speed: the wall clock less the time spent in groups, so that the
    /// first normal frame after a sped-up stretch is as long as one frame, not as long as the stretch.
    /// </summary>
    public IClock FrameClock => _clock;

    /// <summary>
    /// Runs up to <paramref name="count"/> frames; stops before the next one when <paramref name="goOn"/>
    /// says no (an ad came up, the game quit, the scene that was being sped up has gone). Returns the frames run.
    /// </summary>
    public int RunGroup(GameHost host, int count, Func<bool> goOn)
    {
        var renderer = host.Renderer;
        _device = host.InputDevice;
        if (_device != null) host.InputDevice = this;
        int run = 0;
        double start = _wall.Seconds;
        try
        {
            while (run < count)
            {
                bool last = run == count - 1;
                _lastOfGroup = last;
                host.Renderer = last ? renderer : null;
                host.Step(FrameTime);
                run++;
                if (!last && !goOn()) break;
            }
        }
        finally
        {
            host.Renderer = renderer;
            host.InputDevice = _device;
            _device = null;
            _clock.Skipped += _wall.Seconds - start;
        }
        return run;
    }

    void IInputDevice.Sample(InputState state, float realDelta)
    {
        _device?.Sample(state, realDelta);
        if (_lastOfGroup) return;
        state.PausePressed = false;
        state.FullscreenPressed = false;
        state.ScrollWheel = 0f;
    }

    private sealed class LessGroups(IClock wall) : IClock
    {
        public double Skipped { get; set; }
        public double Seconds => wall.Seconds - Skipped;
    }
}
