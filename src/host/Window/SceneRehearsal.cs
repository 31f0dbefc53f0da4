namespace Host;

/// <summary>
/// A throwaway host played on a thread of its own (see <see cref="RaylibRenderer.Rehearse"/> for why). It
/// stands in as that host's renderer: at the drawing point of its first frame the worker hands the frame
/// over and waits while the window's thread draws it (<see cref="DrawOn"/>), so the frame drawn is exactly
/// what a real first frame of the scene shows; later frames are not drawn. Whoever starts one either draws
/// it or calls <see cref="SkipDrawing"/>, so the worker is never left waiting.
/// </summary>
public sealed class SceneRehearsal : IRenderer
{
    /// <summary>How long the worker waits for the window's thread before it goes on without the drawing.</summary>
    private static readonly TimeSpan HandOverLimit = TimeSpan.FromSeconds(10);

    private readonly ManualResetEventSlim _frameReady = new();
    private readonly ManualResetEventSlim _frameDrawn = new();
    private volatile bool _handedOver;
    private volatile bool _skip;
    private readonly object _handOver = new();
    private bool _released;
    private int _reporting;
    private GameHost? _frameOf;

    /// <summary>Starts <paramref name="play"/> on a new thread with this rehearsal as the renderer to give its host.</summary>
    public SceneRehearsal(Func<SceneRehearsal, GameHost> play)
    {
        Finished = Task.Factory.StartNew(() =>
        {
            try
            {
                var played = play(this);
                // Locked with LetGo, so a host finished just as the window lets go is never kept after it.
                lock (_handOver)
                    if (!_released) Played = played;
            }
            finally
            {
                _frameReady.Set(); // a build that failed or never drew leaves no one waiting for its frame
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Done once all the frames have run; faults with the build's failure.</summary>
    public Task Finished { get; }

    /// <summary>The played host once <see cref="Finished"/>, until the rehearsal has been drawn: then it is let go.</summary>
    public GameHost? Played { get; private set; }

    void IRenderer.Render(GameHost host)
    {
        if (_handedOver || _skip)
        {
            Camera.RunRenderMomentsWithoutDrawing(host);
            return;
        }
        _handedOver = true;
        _frameOf = host;
        _frameReady.Set();
        if (!_frameDrawn.Wait(HandOverLimit)) _skip = true;
    }

    /// <summary>The first frame will not be drawn: the worker plays on without waiting for it.</summary>
    public void SkipDrawing()
    {
        _skip = true;
        _frameDrawn.Set();
    }

    /// <summary>
    /// Waits at most <paramref name="wait"/> for the first frame and draws it unseen with
    /// <paramref name="renderer"/>, then for the rest of the rehearsal's frames within what is left of the
    /// wait. False when the frame did not come in time or the rehearsal failed (the reason is logged).
    /// </summary>
    public bool DrawOn(RaylibRenderer renderer, TimeSpan wait, Log log) => DrawOn(renderer, wait, log, whileDrawing: null);

    /// <summary>
    /// As <see cref="DrawOn(RaylibRenderer, TimeSpan, Log)"/>, building scene <paramref name="scene"/> of
    /// <paramref name="host"/> on a worker beside the drawing (the rehearsal has compiled its code by then);
    /// <paramref name="load"/> is that build, null when there was no frame to draw and nothing was started.
    /// Finish it with <see cref="SceneManager.FinishLoad"/>.
    /// </summary>
    public bool DrawWhileLoading(RaylibRenderer renderer, TimeSpan wait, GameHost host, int scene, out Task? load)
    {
        Task? started = null;
        bool drawn = DrawOn(renderer, wait, host.Log, () => started = host.Scenes.LoadOnWorker(scene));
        load = started;
        return drawn;
    }

    // whileDrawing is called just before the frame is drawn (not when there is none to draw).
    private bool DrawOn(RaylibRenderer renderer, TimeSpan wait, Log log, Action? whileDrawing)
    {
        ReportFailureTo(log);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool drawn = false;
        try
        {
            if (!_frameReady.Wait(wait))
            {
                log.Info($"the start-up rehearsal was not ready after {wait.TotalSeconds:0.0} s; the first scene loads without it");
                return false;
            }
            if (_frameOf is { } frame && !_skip)
            {
                whileDrawing?.Invoke();
                renderer.Rehearse(frame);
                drawn = true;
            }
        }
        finally
        {
            // Let go first: the worker plays on once woken and must find itself let go by then.
            LetGo();
            SkipDrawing();
        }
        var left = wait - clock.Elapsed;
        try
        {
            if (!Finished.Wait(left > TimeSpan.Zero ? left : TimeSpan.Zero)) return drawn;
        }
        catch (AggregateException)
        {
            return false; // logged by ReportFailureTo
        }
        return drawn;
    }

    // The window keeps its options (and so this rehearsal) for the whole run: the throwaway level must not stay with it.
    private void LetGo()
    {
        lock (_handOver)
        {
            _released = true;
            _frameOf = null;
            Played = null;
        }
    }

    /// <summary>
    /// Logs the rehearsal's failure to <paramref name="log"/> whenever it comes, drawn, skipped or still
    /// running; once, however often it is asked.
    /// </summary>
    public void ReportFailureTo(Log log)
    {
        if (Interlocked.Exchange(ref _reporting, 1) != 0) return;
        Finished.ContinueWith(
            static (task, state) => ((Log)state!).Error($"the start-up rehearsal failed: {task.Exception!.InnerException?.Message ?? task.Exception.Message}"),
            log, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>Whether the first frame is waiting to be drawn, or the rehearsal ended without one.</summary>
    public bool FrameReady => _frameReady.IsSet;
}
