using System.Diagnostics;
using System.Runtime;
using Host;

namespace Bench;

/// <summary>
/// Times every frame from a scene's first one on, each phase apart, with the methods the JIT compiled and
/// the bytes allocated on the frame thread in it: a frame much slower than the median right after a load is
/// work made lazily on first use, and its phases and compiled methods say which.
/// </summary>
public sealed class FrameHitches
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();

    /// <summary>One frame's record; what it uploaded is the difference of the renderer's counts around it.</summary>
    private readonly record struct Frame(double Ms, double BusyMs, long Methods, long Bytes, int Collected, Uploads Before, Uploads After);

    private readonly record struct Uploads(int Meshes, double MeshMs, int Textures, double TextureMs, int Fonts, double FontMs, int Targets);

    private readonly GameHost _host;
    private readonly RaylibRenderer? _renderer;
    // Kept without allocating per frame, so the bytes counted are the game's own.
    private readonly List<Frame> _frames = new(4096);
    private readonly List<double> _phaseMs = new(4096 * 8);
    private readonly Action<FramePhase> _onPhase;
    private long _phaseStart;
    private int _phase = -1, _firstPhase;

    public FrameHitches(GameHost host, RaylibRenderer? renderer)
    {
        _host = host;
        _renderer = renderer;
        _onPhase = OnPhase;
    }

    public int Frames => _frames.Count;

    /// <summary>Runs one frame and records its time, its phases, its compiled methods, its bytes, its uploads and collections.</summary>
    public void Step(float dt)
    {
        _firstPhase = _phaseMs.Count;
        for (int i = 0; i < Phases.Length; i++) _phaseMs.Add(0);
        _phase = -1;
        long methods = JitInfo.GetCompiledMethodCount(currentThread: true);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var before = UploadsNow();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        _host.PhaseStarted += _onPhase;
        double busy = CpuClock.ThreadNow();
        long start = Stopwatch.GetTimestamp();
        _phaseStart = start;
        _host.Step(dt);
        long end = Stopwatch.GetTimestamp();
        busy = CpuClock.ThreadNow() - busy;
        _host.PhaseStarted -= _onPhase;
        if (_phase >= 0) _phaseMs[_firstPhase + _phase] += Stopwatch.GetElapsedTime(_phaseStart, end).TotalMilliseconds;
        int collected = GC.CollectionCount(2) > gen2 ? 2 : GC.CollectionCount(1) > gen1 ? 1 : GC.CollectionCount(0) > gen0 ? 0 : -1;
        _frames.Add(new Frame(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds, busy, JitInfo.GetCompiledMethodCount(currentThread: true) - methods,
            GC.GetAllocatedBytesForCurrentThread() - bytes, collected, before, UploadsNow()));
    }

    private Uploads UploadsNow()
    {
        if (_renderer == null) return default;
        var u = _renderer.Uploads;
        return new Uploads(u.Meshes, u.MeshTime.TotalMilliseconds, u.Textures, u.TextureTime.TotalMilliseconds, u.Fonts, u.FontTime.TotalMilliseconds,
            _renderer.TargetsMade);
    }

    private void OnPhase(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        if (_phase >= 0) _phaseMs[_firstPhase + _phase] += Stopwatch.GetElapsedTime(_phaseStart, now).TotalMilliseconds;
        _phaseStart = now;
        _phase = (int)phase;
    }

    /// <summary>Median and worst frame time of frames <paramref name="from"/> (counted from the first) up to, not including, <paramref name="to"/>.</summary>
    public (double Median, double Worst, int WorstFrame) Span(int from, int to)
    {
        to = Math.Min(to, Frames);
        if (to <= from) return (0, 0, -1);
        var slice = _frames.GetRange(from, to - from).Select(f => f.Ms).ToList();
        int worstAt = from + slice.IndexOf(slice.Max());
        var sorted = slice.Order().ToArray();
        return (sorted[sorted.Length / 2], sorted[^1], worstAt);
    }

    /// <summary>The first <paramref name="count"/> frames in order: what a scene draws or makes for the first time once its loading cover lifts.</summary>
    public IEnumerable<string> FirstLines(int count) => Enumerable.Range(0, Math.Min(count, Frames)).Select(Describe);

    /// <summary>The <paramref name="count"/> slowest frames, slowest first, each with its phases, methods compiled and bytes.</summary>
    public IEnumerable<string> WorstLines(int count) =>
        Enumerable.Range(0, Frames).OrderByDescending(i => _frames[i].Ms).Take(count).Select(Describe);

    /// <summary>Frames whose own work (all but drawing, which the rasteriser's threads share with the machine) stands out, or that compiled code, allocated, uploaded or collected.</summary>
    public IEnumerable<string> LazyWorkLines(double gameMs) =>
        Enumerable.Range(0, Frames).Where(i =>
        {
            var f = _frames[i];
            return f.Ms - PhaseMs(i, FramePhase.Render) >= gameMs || f.Methods > 0 || f.Bytes > 0 || f.Collected >= 0 || f.After != f.Before;
        }).Select(Describe);

    private double PhaseMs(int frame, FramePhase phase) => _phaseMs[frame * Phases.Length + (int)phase];

    private string Describe(int i)
    {
        var f = _frames[i];
        var phases = Phases.Select(p => (Phase: p, Ms: PhaseMs(i, p))).Where(x => x.Ms >= 0.5).OrderByDescending(x => x.Ms).Select(x => $"{x.Phase} {x.Ms:0.0}");
        string uploads = f.After == f.Before ? "" :
            $"; uploads: {f.After.Meshes - f.Before.Meshes} meshes {f.After.MeshMs - f.Before.MeshMs:0.0} ms, {f.After.Textures - f.Before.Textures} textures " +
            $"{f.After.TextureMs - f.Before.TextureMs:0.0} ms, {f.After.Fonts - f.Before.Fonts} fonts {f.After.FontMs - f.Before.FontMs:0.0} ms, " +
            $"{f.After.Targets - f.Before.Targets} render targets made";
        string collected = f.Collected switch { 2 => "; a full collection", 1 => "; a generation 1 collection", 0 => "; a generation 0 collection", _ => "" };
        // The frame thread's own processor time against the wall time: the rest is waiting (for the rasteriser's
        // threads, or for a machine busy with other work).
        string busy = f.BusyMs > 0 ? $", frame thread busy {f.BusyMs:0.0} ms" : "";
        return $"    frame {i,4}: {f.Ms,6:0.00} ms ({string.Join(", ", phases)}{busy}); {f.Methods} methods compiled, {f.Bytes} B{uploads}{collected}";
    }
}
