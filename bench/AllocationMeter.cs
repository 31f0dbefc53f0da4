using Host;

namespace Bench;

/// <summary>
/// Counts, exactly, what a run of frames allocates on the frame thread: in all, in each phase of the frame and
/// on how many frames, and what the whole process allocated meanwhile (physics workers and runtime threads
/// included). A one-off allocation late in a long run shows here, where a sampled profile would miss it.
/// </summary>
public sealed class AllocationMeter
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly long[] _byPhase = new long[Phases.Length];
    private const int WindowFrames = 1000;
    private readonly List<long> _byWindow = new(256);
    private readonly GameHost _host;
    private int _phase = -1;
    private long _phaseMark, _frameMark, _processMark;
    private bool _byPhaseOn;

    public AllocationMeter(GameHost host) => _host = host;

    public int Frames { get; private set; }
    public int AllocatingFrames { get; private set; }
    public long FrameThreadBytes { get; private set; }
    public long ProcessBytes { get; private set; }
    public long WorstFrameBytes { get; private set; }
    public int WorstFrame { get; private set; } = -1;

    /// <summary>Starts counting; with <paramref name="byPhase"/> each phase of the frame is counted apart.</summary>
    public void Start(bool byPhase)
    {
        _byPhaseOn = byPhase;
        if (byPhase) _host.PhaseStarted += OnPhase;
        _processMark = GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <summary>Runs one frame of the host and counts what it allocated.</summary>
    public void Step(float dt)
    {
        _frameMark = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(dt);
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_byPhaseOn) ClosePhase(now);
        long bytes = now - _frameMark;
        FrameThreadBytes += bytes;
        if (Frames % WindowFrames == 0) _byWindow.Add(0);
        _byWindow[^1] += bytes;
        if (bytes > 0) AllocatingFrames++;
        if (bytes > WorstFrameBytes)
        {
            WorstFrameBytes = bytes;
            WorstFrame = Frames;
        }
        Frames++;
    }

    public void Stop()
    {
        ProcessBytes = GC.GetTotalAllocatedBytes(precise: true) - _processMark;
        if (_byPhaseOn) _host.PhaseStarted -= OnPhase;
    }

    public double BytesPerFrame => Frames == 0 ? 0 : (double)FrameThreadBytes / Frames;

    /// <summary>One line: bytes per frame next to the aim of none, over how many frames, and how often.</summary>
    public string Summary() =>
        $"{BytesPerFrame:0.0} bytes allocated/frame (aim 0) over {Frames} frames: {FrameThreadBytes} B on the frame thread in {AllocatingFrames} frames" +
        (WorstFrame >= 0 ? $" (most {WorstFrameBytes} B, frame {WorstFrame})" : "") +
        $", {ProcessBytes} B by the whole process";

    /// <summary>Bytes in each run of a thousand frames, in order: growth that settles shows as a falling row.</summary>
    public string WindowLine() => $"    by {WindowFrames} frames: {string.Join(" ", _byWindow)} B";

    /// <summary>The phases that allocated, most first.</summary>
    public IEnumerable<string> PhaseLines() =>
        Phases.Select((p, i) => (Phase: p, Bytes: _byPhase[i])).Where(x => x.Bytes > 0).OrderByDescending(x => x.Bytes)
            .Select(x => $"    {x.Phase,-11} {x.Bytes,9} B ({(double)x.Bytes / Math.Max(1, Frames):0.0} B/frame)");

    private void OnPhase(FramePhase phase)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_phase >= 0)
        {
            _byPhase[_phase] += now - _phaseMark;
            _phaseMark = now;
        }
        else _phaseMark = _frameMark; // what the frame did before its first phase counts with that phase
        _phase = (int)phase;
    }

    private void ClosePhase(long now)
    {
        if (_phase >= 0) _byPhase[_phase] += now - _phaseMark;
        _phase = -1;
    }
}
