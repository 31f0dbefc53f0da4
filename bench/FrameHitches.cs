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
    private readonly GameHost _host;
    private readonly List<double> _frameMs = new(1024);
    private readonly List<double[]> _phaseMs = new(1024);
    private readonly List<long> _methods = new(1024);
    private readonly List<long> _bytes = new(1024);
    private readonly List<string> _uploads = new(1024);
    private readonly List<string> _collections = new(1024);
    private readonly RaylibRenderer? _renderer;
    private readonly double[] _current = new double[Phases.Length];
    private long _phaseStart;
    private int _phase = -1;

    public FrameHitches(GameHost host, RaylibRenderer? renderer)
    {
        _host = host;
        _renderer = renderer;
    }

    public int Frames => _frameMs.Count;

    /// <summary>Runs one frame and records its time, its phases, its compiled methods and its bytes.</summary>
    public void Step(float dt)
    {
        Array.Clear(_current);
        _phase = -1;
        long methods = JitInfo.GetCompiledMethodCount(currentThread: true);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var uploads = _renderer?.Uploads;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        _host.PhaseStarted += OnPhase;
        long start = Stopwatch.GetTimestamp();
        _phaseStart = start;
        _host.Step(dt);
        long end = Stopwatch.GetTimestamp();
        _host.PhaseStarted -= OnPhase;
        if (_phase >= 0) _current[_phase] += Stopwatch.GetElapsedTime(_phaseStart, end).TotalMilliseconds;
        _frameMs.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
        _phaseMs.Add((double[])_current.Clone());
        _methods.Add(JitInfo.GetCompiledMethodCount(currentThread: true) - methods);
        _bytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
        _uploads.Add(UploadsSince(uploads));
        _collections.Add(CollectionsSince(gen0, gen1, gen2));
    }

    private string UploadsSince((int Meshes, TimeSpan MeshTime, int Textures, TimeSpan TextureTime, int Fonts, TimeSpan FontTime)? before)
    {
        if (before is not { } b || _renderer == null) return "";
        var a = _renderer.Uploads;
        if (a.Meshes == b.Meshes && a.Textures == b.Textures && a.Fonts == b.Fonts) return "";
        return $"; uploads: {a.Meshes - b.Meshes} meshes {(a.MeshTime - b.MeshTime).TotalMilliseconds:0.0} ms, " +
               $"{a.Textures - b.Textures} textures {(a.TextureTime - b.TextureTime).TotalMilliseconds:0.0} ms, {a.Fonts - b.Fonts} fonts {(a.FontTime - b.FontTime).TotalMilliseconds:0.0} ms";
    }

    private static string CollectionsSince(int gen0, int gen1, int gen2)
    {
        if (GC.CollectionCount(2) > gen2) return "; a full collection";
        if (GC.CollectionCount(1) > gen1) return "; a generation 1 collection";
        return GC.CollectionCount(0) > gen0 ? "; a generation 0 collection" : "";
    }

    private void OnPhase(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        if (_phase >= 0) _current[_phase] += Stopwatch.GetElapsedTime(_phaseStart, now).TotalMilliseconds;
        _phaseStart = now;
        _phase = (int)phase;
    }

    /// <summary>Median and worst frame time of frames <paramref name="from"/> (counted from the first) up to, not including, <paramref name="to"/>.</summary>
    public (double Median, double Worst, int WorstFrame) Span(int from, int to)
    {
        to = Math.Min(to, Frames);
        if (to <= from) return (0, 0, -1);
        var slice = _frameMs.GetRange(from, to - from);
        int worstAt = from + slice.IndexOf(slice.Max());
        var sorted = slice.Order().ToArray();
        return (sorted[sorted.Length / 2], sorted[^1], worstAt);
    }

    /// <summary>The <paramref name="count"/> slowest frames, slowest first, each with its phases, methods compiled and bytes.</summary>
    public IEnumerable<string> WorstLines(int count) =>
        Enumerable.Range(0, Frames).OrderByDescending(i => _frameMs[i]).Take(count).Select(Describe);

    /// <summary>Frames whose own work (all but drawing, which the rasteriser's threads share with the machine) stands out, or that compiled code or allocated.</summary>
    public IEnumerable<string> LazyWorkLines(double gameMs) =>
        Enumerable.Range(0, Frames).Where(i => _frameMs[i] - _phaseMs[i][(int)FramePhase.Render] >= gameMs || _methods[i] > 0 || _bytes[i] > 1024 || _uploads[i].Length > 0 || _collections[i].Length > 0).Select(Describe);

    private string Describe(int i)
    {
        var phases = Phases.Select((p, k) => (Phase: p, Ms: _phaseMs[i][k])).Where(x => x.Ms >= 0.5).OrderByDescending(x => x.Ms)
            .Select(x => $"{x.Phase} {x.Ms:0.0}");
        return $"    frame {i,4}: {_frameMs[i],6:0.00} ms ({string.Join(", ", phases)}); {_methods[i]} methods compiled, {_bytes[i]} B{_uploads[i]}{_collections[i]}";
    }
}
