/*
 * Times every catalogue level headless in this process, then starts the game itself several times
 * and reads the first-frame time out of its log. Run does the loads first because they need no
 * display; without one, the splash part is handed to XvfbRestart, whose result becomes the exit
 * code. Each load gets a host of its own, already brought to the map screen, and only the load is
 * timed. Stepped and whole loads alternate, and the fastest of each is kept.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using App.Scenes;
using App.Scenes.Levels;
using Host;

namespace Bench;

/// <summary>
/// What a player waits for: the time from starting the game's process to its first drawn splash frame (the
/// real executable in a window, several fresh starts), and the load of each level from the map screen, as
/// the loading overlay runs it (building in steps over frames) and built in one go.
/// </summary>
public static partial class FrontDoorBench
{
    private const int Starts = 5, Loads = 5;
    /// <summary>
    /// The aims are only printed beside the figures; missing one does not change the exit code.
    /// </summary>
    private const double StartAimMs = 1000, LoadAimMs = 200;

    public static int Run(string[] args)
    {
        LevelLoads();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return XvfbRestart.Run("startup-window", args, 1280, 720);
        return StartToSplash();
    }

    /// <summary>The part that needs a display (run again under xvfb-run when there is none).</summary>
    public static int StartToSplash()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "CarGame.dll");
        var times = new List<double>();
        for (int i = 0; i < Starts; i++)
        {
            // A new directory per start keeps the files of one start out of the next. The log is
            // read before the directory is deleted, and the deletion comes before the match is
            // checked, so a start that reported nothing is cleaned up too.
            var dataDir = Directory.CreateTempSubdirectory("start-bench-").FullName;
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { game, "--data-dir", dataDir, "--frames", "2" }) psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!)
            {
                p.StandardOutput.ReadToEnd();
                p.StandardError.ReadToEnd();
                p.WaitForExit();
            }
            var log = File.ReadAllText(Path.Combine(dataDir, "game.log"));
            var m = FirstFrame().Match(log);
            Directory.Delete(dataDir, recursive: true);
            if (!m.Success)
            {
                Console.Error.WriteLine("the game did not report its first frame:\n" + log);
                return 1;
            }
            times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        times.Sort();
        Console.WriteLine($"process start to first splash frame: median {times[times.Count / 2]:0} ms, best {times[0]:0} ms, worst {times[^1]:0} ms " +
                          $"over {Starts} fresh starts (aim under {StartAimMs:0} ms)");
        return 0;
    }

    private static void LevelLoads()
    {
        Console.WriteLine($"level loads from the map screen, headless, best of {Loads} (aim {LoadAimMs:0} ms or less):");
        foreach (var level in LevelCatalog.Levels)
        {
            int scene = SceneCatalog.LevelSceneIndex(level.NumLevel);
            double stepped = double.MaxValue, whole = double.MaxValue;
            int frames = 0;
            for (int i = 0; i < Loads; i++)
            {
                var (s, f) = SteppedLoad(scene);
                // Takes the frame count along with the time, so the printed pair comes from one
                // and the same load.
                if (s < stepped) (stepped, frames) = (s, f);
                whole = Math.Min(whole, WholeLoad(scene));
            }
            Console.WriteLine($"  {scene,2} {level.Name,-12}: {stepped,6:0.0} ms in steps over {frames} frames; {whole,6:0.0} ms built in one go");
        }
    }

    private static GameHost AtMapScreen()
    {
        var host = new GameHost();
        host.Random.Reseed(1);
        host.Scenes.List = SceneCatalog.Create();
        host.Scenes.Load(SceneCatalog.MapScene);
        host.StepFrames(2);
        return host;
    }

    /// <summary>
    /// Drives the load one 1/60 s frame at a time until the operation is done. The time returned is
    /// the operation's own Seconds, not a clock kept here, and a failed load throws, which ends the
    /// bench.
    /// </summary>
    private static (double Ms, int Frames) SteppedLoad(int scene)
    {
        var host = AtMapScreen();
        var op = host.Scenes.LoadAsync(scene)!;
        int frames = 0;
        while (!op.IsDone)
        {
            host.Step(1f / 60f);
            frames++;
        }
        if (op.Failed) throw new InvalidOperationException(op.FailureReason);
        return (op.Seconds * 1000, frames);
    }

    private static double WholeLoad(int scene)
    {
        var host = AtMapScreen();
        var clock = Stopwatch.StartNew();
        host.Scenes.Load(scene);
        return clock.Elapsed.TotalMilliseconds;
    }

    [GeneratedRegex(@"first frame drawn (\d+) ms after the process started")]
    private static partial Regex FirstFrame();
}
