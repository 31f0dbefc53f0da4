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
    private static bool NoDraw, Hitches;
    private const double FpsAim = 120, LoadAimMs = 200, SettlingAim = 2;
    // Work made lazily on first use shows as a slow frame soon after a load (a face, a shader, a compile).
    private const int SettlingFrames = 60;

    private static readonly BenchScene[] Cases =
    [
        .. BenchScene.Real,
        new("garage", "Garage", 0),
        new("map screen", "Maps", 0),
        new("lap race", "CircuitRace", 0),
        new("night chase", "NightChase", 0),
        new("night race", "NightRace", 0),
    ];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return XvfbRestart.Run("scenes", args, Width, Height);
        var only = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal) && !int.TryParse(a, out _)).ToList();
        var chosen = Cases.Where(c => only.Count == 0 || only.Any(o => c.Label.Contains(o, StringComparison.OrdinalIgnoreCase))).ToList();
        // As the game does when its first scene is a level or the showroom: that scene is rehearsed on a worker
        // while the window opens and drawn once unseen before its real load (--cold leaves that out).
        bool rehearse = !args.Contains("--cold") && chosen.Count > 0 && Worthwhile(chosen[0]);
        // The cold figure first, in a process of its own, so that nothing of this one competes with it.
        string? coldLoad = rehearse ? ColdLoad(chosen[0]) : null;
        var rehearsal = rehearse ? App.StartupRehearsal.Start(SceneCatalog.Create().IndexOf(chosen[0].Scene), chosen[0].Car, autopilot: true) : null;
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
            Hitches = args.Contains("--hitches");
            if (types || phases) Frames = 3000;
            if (FramesArgument(args) is { } frames) Frames = frames;
            if (rehearsal != null) Console.WriteLine($"  the first scene as the game starts it: rehearsed while the window opened, then loaded; " +
                                                     $"its cold load in a fresh process without rehearsal: {coldLoad} (aim {LoadAimMs:0} or less)");
            else Console.WriteLine("  the first scene loads cold, without a rehearsal");
            for (int i = 0; i < chosen.Count; i++) Measure(chosen[i], types, phases, i == 0 ? rehearsal : null);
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

    private static bool Worthwhile(BenchScene c)
    {
        var scenes = SceneCatalog.Create();
        return App.StartupRehearsal.Worthwhile(scenes.IndexOf(c.Scene), scenes);
    }

    /// <summary>The first scene's load to first frame in a process of its own that skips the rehearsal, as text.</summary>
    private static string ColdLoad(BenchScene c) =>
        LoadBench.RunChild(c, rehearse: false) is { } figures ? $"{figures[LoadBench.LoadToFirstFrame]:0} ms" : "not measured (see the error above)";

    private static void Measure(BenchScene c, bool allocationTypes, bool allocationPhases, SceneRehearsal? rehearsal)
    {
        var host = new GameHost();
        host.Random.Reseed(3);
        host.Scenes.List = SceneCatalog.Create();
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt(SaveKeys.SelectedCar, c.Car);
        // Uncapped, as the game runs without a frame-rate cap: each frame is shown as the next one starts drawing.
        var renderer = new RaylibRenderer(host) { ShowsFramesLate = true };
        // --no-draw steps the same scene without handing frames to the renderer: what the game itself allocates.
        if (!NoDraw) host.Renderer = renderer;
        try
        {
            double rehearsalMs = 0;
            int scene = host.Scenes.List.IndexOf(c.Scene);
            Task? loading = null;
            if (rehearsal != null)
            {
                // As the window does: the scene is built on a worker while the rehearsal's frame is drawn.
                var wait = Stopwatch.StartNew();
                if (!rehearsal.DrawWhileLoading(renderer, TimeSpan.FromSeconds(10), host, scene, out loading))
                    Console.WriteLine($"  {c.Label}: the rehearsal was not drawn (see the log)");
                rehearsalMs = wait.Elapsed.TotalMilliseconds;
            }
            var load = Stopwatch.StartNew();
            host.Scenes.FinishLoad(loading, scene);
            host.Step(1f / 60f);
            renderer.ShowPendingFrame(); // the first frame counts once it is on the screen
            load.Stop();

            var hitches = new FrameHitches(host, NoDraw ? null : renderer);
            if (Hitches)
            {
                using var named = new AllocationSampler();
                named.Start();
                for (int i = 0; i < Warmup + Frames; i++) hitches.Step(1f / 60f);
                Console.WriteLine($"  {c.Label}: load to first frame {load.Elapsed.TotalMilliseconds:0} ms; slowest frames after it (frame 0 is the second):");
                foreach (string line in hitches.WorstLines(12)) Console.WriteLine(line);
                Console.WriteLine("  the first frames after it, in order:");
                foreach (string line in hitches.FirstLines(8)) Console.WriteLine(line);
                Console.WriteLine("  frames that compiled code, allocated or whose game work took 3 ms or more:");
                foreach (string line in hitches.LazyWorkLines(3)) Console.WriteLine(line);
                named.Print();
                return;
            }
            for (int i = 0; i < Warmup; i++) hitches.Step(1f / 60f);
            var settling = hitches.Span(0, SettlingFrames);
            using var sampler = allocationTypes ? new AllocationSampler() : null;
            sampler?.Start();
            var times = new double[Frames];
            var meter = new AllocationMeter(host);
            meter.Start(allocationPhases);
            var phaseClock = new PhaseClock(host);
            phaseClock.Start();
            var cpu = CpuClock.Read();
            for (int i = 0; i < Frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                meter.Step(1f / 60f);
                phaseClock.EndFrame();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            var spent = CpuClock.Read() - cpu;
            phaseClock.Stop();
            meter.Stop();
            sampler?.Print();
            double mean = times.Average();
            Array.Sort(times);
            Console.WriteLine($"  {c.Label,-15}: {1000 / mean,5:0} fps (aim {FpsAim:0}+), mean {mean:0.00} ms, median {times[Frames / 2]:0.00} ms, " +
                              $"worst {times[^1]:0.00} ms; load to first frame {load.Elapsed.TotalMilliseconds:0} ms (aim {LoadAimMs:0} or less" +
                              (rehearsal != null ? $"; after {rehearsalMs:0} ms of waiting for and drawing its rehearsal" : "") + "); " +
                              $"{renderer.DrawCallsLastFrame} draw calls, {renderer.TrianglesLastFrame} triangles");
            Console.WriteLine($"  {"",-15}  the {SettlingFrames} frames after the first: median {settling.Median:0.00} ms, worst {settling.Worst:0.00} ms " +
                              $"(frame {settling.WorstFrame}; aim: worst under {SettlingAim:0}x the median)");
            Console.WriteLine($"  {"",-15}  {meter.Summary()}{(host.HandlerFailures > 0 ? $"; {host.HandlerFailures} handler failures (see the log)" : "")}");
            foreach (string line in meter.PhaseLines()) Console.WriteLine(line);
            if (allocationPhases) Console.WriteLine(meter.WindowLine());
            // Processor time holds steadier than wall time on a busy machine: the game's thread (game and draw
            // submission) and all the others (the software rasteriser's threads), per frame.
            if (spent.Known)
            {
                var (game, render) = phaseClock.PerFrame(Frames);
                Console.WriteLine($"  {"",-15}  processor time per frame: game thread {spent.ThreadMs / Frames:0.00} ms " +
                                  $"(game work {game:0.00}: physics {phaseClock.PerFrame(FramePhase.Physics, Frames):0.00}, frame steps {phaseClock.PerFrame(FramePhase.Frame, Frames):0.00}; " +
                                  $"drawing {render:0.00}), other threads {(spent.ProcessMs - spent.ThreadMs) / Frames:0.00} ms");
            }
        }
        finally
        {
            renderer.ShowPendingFrame();
            host.Renderer = null;
            renderer.Dispose();
        }
    }
}
