namespace Host;

/// <summary>
/// Real time between frames in a window run: a smoothed frame rate for the on-screen read-out, and the
/// average and worst frame time for the log when the run ends. The first frame (the window opening and the
/// first scene being built) is left out of the figures, since no player sees it as a stutter.
/// </summary>
public sealed class FrameStats
{
    private const double ReadoutPeriod = 0.5;

    private readonly KeyedTexts<int> _readouts = new(static tenthsOfFps =>
        $"{tenthsOfFps / 10:0} fps  {10000.0 / Math.Max(1, tenthsOfFps):0.0} ms");
    private double _periodTime;
    private int _periodFrames;
    private bool _first = true;

    public long Frames { get; private set; }
    public double TotalSeconds { get; private set; }
    public double WorstSeconds { get; private set; }
    public double AverageSeconds => Frames > 0 ? TotalSeconds / Frames : 0;

    /// <summary>Frames per second over the last half second or so (0 until the first half second has passed).</summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>The read-out text for <see cref="FramesPerSecond"/>, made again only when it changes.</summary>
    public string Readout => _readouts.Get((int)Math.Round(FramesPerSecond * 10));

    /// <summary>Counts one frame that took <paramref name="seconds"/> of real time.</summary>
    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return;
        if (_first)
        {
            _first = false;
            return;
        }
        Frames++;
        TotalSeconds += seconds;
        WorstSeconds = Math.Max(WorstSeconds, seconds);
        _periodTime += seconds;
        _periodFrames++;
        if (_periodTime < ReadoutPeriod) return;
        FramesPerSecond = _periodFrames / _periodTime;
        _periodTime = 0;
        _periodFrames = 0;
    }

    /// <summary>The log line for the end of a run.</summary>
    public string Summary() => Frames == 0
        ? "window run ended before a second frame was drawn"
        : $"window run ended: {Frames} frames, average {AverageSeconds * 1000:0.00} ms ({1 / Math.Max(AverageSeconds, 1e-9):0} fps), worst {WorstSeconds * 1000:0.00} ms";
}
