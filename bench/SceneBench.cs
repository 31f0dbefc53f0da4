using System.Diagnostics;
using App.Scenes;
using Game;
using Host;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The game's real scenes drawn in the window, uncapped at 1280x720: the chase level as a racer and as the
/// police (with the minimap) and the showroom (with its blur and rear view). For each: frames per second after
/// warm-up, bytes allocated per frame, and the time from the start of the scene load until its first frame
/// has been drawn. Needs an X display; without one it restarts itself under xvfb-run.
/// </summary>
public static class SceneBench
{
    private const int Width = 1280, Height = 720, Warmup = 240;
    private static int Frames = 600;
    private static bool NoDraw;
    private const double FpsAim = 120, LoadAimMs = 200;

    private static readonly BenchScene[] Cases =
    [
        .. BenchScene.Real,
        new("garage", "Garage", 0),
        new("map screen", "Maps", 0),
        new("lap race", "CircuitRace", 0),
        new("night chase", "NightChase", 0),
    ];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return XvfbRestart.Run("scenes", args, Width, Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "scene bench");
        Raylib.SetTargetFPS(0);
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "driver default";
        Console.WriteLine($"real scenes in the window at {Width}x{Height}, uncapped, raster threads: {threads}");
        try
        {
            bool types = args.Contains("--alloc-types");
            bool phases = args.Contains("--alloc-phases");
            NoDraw = args.Contains("--no-draw");
            if (types || phases) Frames = 3000;
            if (FramesArgument(args) is { } frames) Frames = frames;
            var only = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal) && !int.TryParse(a, out _)).ToList();
            foreach (var c in Cases)
                if (only.Count == 0 || only.Any(o => c.Label.Contains(o, StringComparison.OrdinalIgnoreCase))) Measure(c, types, phases);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static int? FramesArgument(string[] args)
    {
        int at = Array.IndexOf(args, "--frames");
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0 ? n : null;
    }

    private static void Measure(BenchScene c, bool allocationTypes, bool allocationPhases)
    {
        var host = new GameHost();
        host.Random.Reseed(3);
        host.Scenes.List = SceneCatalog.Create();
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt(SaveKeys.SelectedCar, c.Car);
        var renderer = new RaylibRenderer(host);
        // --no-draw steps the same scene without handing frames to the renderer: what the game itself allocates.
        if (!NoDraw) host.Renderer = renderer;
        try
        {
            var load = Stopwatch.StartNew();
            host.Scenes.Load(host.Scenes.List.IndexOf(c.Scene));
            host.Step(1f / 60f);
            load.Stop();

            for (int i = 0; i < Warmup; i++) host.Step(1f / 60f);
            using var sampler = allocationTypes ? new AllocationSampler() : null;
            sampler?.Start();
            var times = new double[Frames];
            var meter = new AllocationMeter(host);
            meter.Start(allocationPhases);
            var cpu = CpuClock.Read();
            for (int i = 0; i < Frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                meter.Step(1f / 60f);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            var spent = CpuClock.Read() - cpu;
            meter.Stop();
            sampler?.Print();
            double mean = times.Average();
            Array.Sort(times);
            Console.WriteLine($"  {c.Label,-15}: {1000 / mean,5:0} fps (aim {FpsAim:0}+), mean {mean:0.00} ms, median {times[Frames / 2]:0.00} ms, " +
                              $"worst {times[^1]:0.00} ms; load to first frame {load.Elapsed.TotalMilliseconds:0} ms (aim {LoadAimMs:0} or less); " +
                              $"{renderer.DrawCallsLastFrame} draw calls, {renderer.TrianglesLastFrame} triangles");
            Console.WriteLine($"  {"",-15}  {meter.Summary()}{(host.HandlerFailures > 0 ? $"; {host.HandlerFailures} handler failures (see the log)" : "")}");
            foreach (string line in meter.PhaseLines()) Console.WriteLine(line);
            if (allocationPhases) Console.WriteLine(meter.WindowLine());
            // Processor time holds steadier than wall time on a busy machine: the game's thread (game and draw
            // submission) and all the others (the software rasteriser's threads), per frame.
            if (spent.Known)
                Console.WriteLine($"  {"",-15}  processor time per frame: game thread {spent.ThreadMs / Frames:0.00} ms, other threads {(spent.ProcessMs - spent.ThreadMs) / Frames:0.00} ms");
        }
        finally
        {
            host.Renderer = null;
            renderer.Dispose();
        }
    }
}
