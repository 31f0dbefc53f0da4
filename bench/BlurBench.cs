using System.Diagnostics;
using App.Scenes;
using Game;
using Host;
using Raylib_cs;

namespace Bench;

/// <summary>
/// What the race camera's speed blur costs in the chase level at 1280x720: the level drawn straight to the
/// screen with the blur switched off, with the blur on but at rest (which draws straight too), and drawn at
/// half size and copied through the blur shader (blurring). The three modes take turns over several rounds on the same running
/// level. Needs an X display; without one it restarts itself under xvfb-run.
/// </summary>
public static class BlurBench
{
    private const int Width = 1280, Height = 720, Warmup = 240, Frames = 90, Rounds = 11;

    private enum Mode { Direct, AtRest, HalfSizeBlur }

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return XvfbRestart.Run("blur", args, Width, Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "blur bench");
        Raylib.SetTargetFPS(0);
        try
        {
            Measure();
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Measure()
    {
        var host = new GameHost();
        host.Random.Reseed(3);
        host.Scenes.List = SceneCatalog.Create();
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt(SaveKeys.SelectedCar, 0);
        var renderer = new RaylibRenderer(host);
        host.Renderer = renderer;
        try
        {
            host.Scenes.Load(host.Scenes.List.IndexOf(ChaseLevel.SceneName));
            for (int i = 0; i < Warmup; i++) host.Step(1f / 60f);
            var blur = host.FindFirst<Blur>() ?? throw new InvalidOperationException("the chase level's camera has no speed blur");
            blur.car = null; // hold the blur where the benchmark puts it
            var results = Enum.GetValues<Mode>().ToDictionary(m => m, _ => new List<double>());
            for (int round = 0; round < Rounds; round++)
                foreach (var mode in Rotated(round))
                    results[mode].Add(Frame(host, blur, mode));
            double direct = Median(results[Mode.Direct]), rest = Median(results[Mode.AtRest]), half = Median(results[Mode.HalfSizeBlur]);
            Console.WriteLine($"chase level with the speed blur at {Width}x{Height}, median of {Rounds} rounds x {Frames} frames:");
            Console.WriteLine($"  blur switched off                 : {direct:0.00} ms/frame");
            Console.WriteLine($"  blur on, at rest                  : {rest:0.00} ms/frame, {rest / direct:0.00} of switched off (aim 1.00: drawn straight, no target, no copy)");
            Console.WriteLine($"  half size + blur shader to screen : {half:0.00} ms/frame (blurring), {half / direct:0.00} of switched off");
        }
        finally
        {
            host.Renderer = null;
            renderer.Dispose();
        }
    }

    // Each round starts with a different mode, so none always runs on a warmer or busier machine.
    private static IEnumerable<Mode> Rotated(int round)
    {
        var modes = Enum.GetValues<Mode>();
        for (int i = 0; i < modes.Length; i++) yield return modes[(i + round) % modes.Length];
    }

    private static double Frame(GameHost host, Blur blur, Mode mode)
    {
        blur.Enabled = mode != Mode.Direct;
        blur.blurValue = mode == Mode.HalfSizeBlur ? Blur.MaxBlur : 0f;
        for (int i = 0; i < 10; i++) host.Step(1f / 60f);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) host.Step(1f / 60f);
        return watch.Elapsed.TotalMilliseconds / Frames;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
