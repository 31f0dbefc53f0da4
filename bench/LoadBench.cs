using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using App.Scenes;
using Game;
using Host;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Where the wait for a scene's first frame goes. Each run is a fresh process (so the first scene pays for
/// the runtime start and the compilation of the code that builds it, as a player's first level does) that
/// opens the window, builds one scene at once and draws its first frames; it reports the runtime start, the
/// window, the shaders, the build (with the time the JIT took inside it), and the first frame (with the
/// uploads to the graphics card inside it), then the same scene built again in the same process, warm.
/// As the game does, a rehearsal of the scene is built on a worker while the window opens and drawn once
/// unseen before the load begins (its wait and drawing are their own figure, and inside "process to first
/// frame"); --no-rehearsal leaves it out.
/// </summary>
public static class LoadBench
{
    private const int Width = 1280, Height = 720;
    private static int Runs = 5;
    private const double LoadAimMs = 200, FirstFrameAimMs = 1000;

    private static readonly BenchScene[] Cases = BenchScene.Real;

    private static readonly string[] Columns =
    [
        "runtime start", "window", "shaders", "rehearsal wait + draw", "build", "  of it JIT", "  methods compiled", "first frame", "  of it physics", "  of it start handlers",
        "  of it frame steps", "  of it drawing", "  of it uploads", "  of it font loads", "  fonts loaded", "  of it JIT", "  methods compiled",
        "load to first frame", "process to first frame", "second frame", "warm rebuild + first frame",
    ];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return XvfbRestart.Run("load", args, Width, Height);
        int runsAt = Array.IndexOf(args, "--runs");
        if (runsAt >= 0 && runsAt + 1 < args.Length) Runs = Math.Max(1, int.Parse(args[runsAt + 1], CultureInfo.InvariantCulture));
        bool rehearse = !args.Contains("--no-rehearsal");
        var only = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (runsAt < 0 || i != runsAt + 1)).ToList();
        Console.WriteLine($"scene load to first frame, fresh process per run, {Runs} runs{(rehearse ? "" : ", no rehearsal")}, ms min / median " +
                          $"(aims: load to first frame {LoadAimMs:0} or less, process to first frame under {FirstFrameAimMs:0}); load {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (var c in Cases)
        {
            if (only.Count > 0 && !only.Any(o => c.Label.Contains(o, StringComparison.OrdinalIgnoreCase))) continue;
            var runs = new List<double[]>();
            for (int i = 0; i < Runs; i++)
            {
                var figures = RunChild(c, rehearse);
                if (figures == null) return 1;
                runs.Add(figures);
            }
            Console.WriteLine($"  {c.Label}:");
            for (int k = 0; k < Columns.Length; k++)
            {
                var v = runs.Select(r => r[k]).Order().ToArray();
                string aim = Columns[k] switch
                {
                    "load to first frame" or "warm rebuild + first frame" => $"  (aim {LoadAimMs:0} or less)",
                    "process to first frame" => $"  (aim under {FirstFrameAimMs:0})",
                    _ => "",
                };
                Console.WriteLine($"    {Columns[k],-27} {v[0],7:0.0} / {v[v.Length / 2],7:0.0}{aim}");
            }
        }
        return 0;
    }

    /// <summary>Where "load to first frame" is in a child's figures.</summary>
    internal static readonly int LoadToFirstFrame = Array.IndexOf(Columns, "load to first frame");

    /// <summary>One fresh process loading the scene; its figures in the order of the columns, or null when it failed.</summary>
    internal static double[]? RunChild(BenchScene c, bool rehearse)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        if (!Environment.ProcessPath!.EndsWith("Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(LoadBench).Assembly.Location);
        foreach (var a in new[] { "load-child", c.Scene, c.Car.ToString(CultureInfo.InvariantCulture), rehearse ? "rehearse" : "no-rehearsal" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"the load run of {c.Label} failed (exit {p.ExitCode}):\n{output}");
            return null;
        }
        return line["figures ".Length..].Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>One fresh process: prints one line of figures in the order of <see cref="Columns"/>.</summary>
    public static int Child(string[] args)
    {
        double sinceStart;
        using (var self = Process.GetCurrentProcess()) sinceStart = (DateTime.Now - self.StartTime).TotalMilliseconds;
        var clock = Stopwatch.StartNew();
        var c = new BenchScene(args[0], args[0], int.Parse(args[1], CultureInfo.InvariantCulture));
        int scene = SceneCatalog.Create().IndexOf(c.Scene);
        var rehearsal = args.Length > 2 && args[2] == "rehearse" ? App.StartupRehearsal.Start(scene, c.Car, autopilot: true) : null;

        var t = Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "load bench");
        Raylib.SetTargetFPS(0);
        double window = Lap(t);

        var log = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(log));
        host.Random.Reseed(3);
        host.Scenes.List = SceneCatalog.Create();
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt(SaveKeys.SelectedCar, c.Car);
        t.Restart();
        var renderer = new RaylibRenderer(host);
        host.Renderer = renderer;
        double shaders = Lap(t);
        // As the window does: the scene is built on a worker while the rehearsal's frame is drawn; "build" is then
        // what is left of it once the drawing is done.
        Task? load = null;
        if (rehearsal != null && !rehearsal.DrawWhileLoading(renderer, TimeSpan.FromSeconds(10), host, scene, out load))
        {
            Console.Error.WriteLine("the rehearsal was not drawn: " + string.Join("; ", log.Lines.Select(l => l.Text)));
            return 1;
        }
        double rehearsalMs = Lap(t);

        double loadStart = clock.Elapsed.TotalMilliseconds;
        var jit = JitInfo.GetCompilationTime(currentThread: true);
        long methods = JitInfo.GetCompiledMethodCount(currentThread: true);
        host.Scenes.FinishLoad(load, scene);
        double build = Lap(t);
        double buildJit = (JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds;
        double buildMethods = JitInfo.GetCompiledMethodCount(currentThread: true) - methods;
        methods = JitInfo.GetCompiledMethodCount(currentThread: true);

        jit = JitInfo.GetCompilationTime(currentThread: true);
        var uploads = renderer.Uploads;
        var phases = new double[Enum.GetValues<FramePhase>().Length + 1];
        void Mark(FramePhase phase) => phases[(int)phase] = t.Elapsed.TotalMilliseconds;
        host.PhaseStarted += Mark;
        host.Step(1f / 60f);
        host.PhaseStarted -= Mark;
        double first = Lap(t);
        double Span(FramePhase from, FramePhase to) => (to == FramePhase.EndOfFrame && phases[(int)to] == 0 ? first : phases[(int)to]) - phases[(int)from];
        double firstJit = (JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds;
        double firstMethods = JitInfo.GetCompiledMethodCount(currentThread: true) - methods;
        var after = renderer.Uploads;
        double uploadMs = (after.MeshTime - uploads.MeshTime + after.TextureTime - uploads.TextureTime).TotalMilliseconds;
        double loadToFirst = clock.Elapsed.TotalMilliseconds - loadStart;
        double processToFirst = sinceStart + clock.Elapsed.TotalMilliseconds;

        host.Step(1f / 60f);
        double second = Lap(t);

        // The same scene again: what a player waits for the second time round (code compiled, shaders made).
        host.Scenes.Load(host.Scenes.List.IndexOf("Splash"));
        host.StepFrames(3);
        t.Restart();
        host.Scenes.Load(host.Scenes.List.IndexOf(c.Scene));
        host.Step(1f / 60f);
        double warm = Lap(t);

        host.Renderer = null;
        renderer.Dispose();
        Raylib.CloseWindow();
        double[] figures = [sinceStart, window, shaders, rehearsalMs, build, buildJit, buildMethods, first,
            Span(FramePhase.Physics, FramePhase.Start), Span(FramePhase.Start, FramePhase.Frame), Span(FramePhase.Frame, FramePhase.Routines),
            Span(FramePhase.Render, FramePhase.EndOfFrame), uploadMs, (after.FontTime - uploads.FontTime).TotalMilliseconds, after.Fonts - uploads.Fonts,
            firstJit, firstMethods, loadToFirst, processToFirst, second, warm];
        Console.WriteLine("figures " + string.Join(' ', figures.Select(f => f.ToString("0.0", CultureInfo.InvariantCulture))));
        return 0;
    }

    private static double Lap(Stopwatch t)
    {
        double ms = t.Elapsed.TotalMilliseconds;
        t.Restart();
        return ms;
    }
}
