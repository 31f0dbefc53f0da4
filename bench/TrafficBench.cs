/*
 * Builds a fresh headless level for each traffic count and round, runs a warm-up, then times a
 * fixed number of frames. Run keeps the median timing of each count in a table and prints it, then
 * reads the zero-traffic entry back as the baseline for the cost of one added car.
 */
using System.Diagnostics;
using App.Scenes;
using Game;
using Host;

namespace Bench;

/// <summary>
/// Frame cost of the headless chase level (racer mode, the player on autopilot, the police and four AI
/// racers) with 0, 20, 80 and 320 traffic cars: the cost should grow no faster than the traffic does.
/// </summary>
public static class TrafficBench
{
    private const int Rounds = 5;
    /// <summary>
    /// Keep 0 and 80 in here: Run looks both up by value in its table, and a missing key would
    /// throw.
    /// </summary>
    private static readonly int[] TrafficCounts = [0, 20, 80, 320];

    public static void Run()
    {
        var costs = new Dictionary<int, double>();
        foreach (int traffic in TrafficCounts)
        {
            var rounds = new List<double>();
            for (int round = 0; round < Rounds; round++) rounds.Add(Measure(traffic));
            rounds.Sort();
            // With 5 rounds sorted upwards, index 5 / 2 = 2 is the middle one, so a single slow
            // round does not shift the result.
            costs[traffic] = rounds[Rounds / 2];
            Console.WriteLine($"traffic {traffic,3} cars: median {costs[traffic]:0.0} us/frame = {1e6 / costs[traffic]:0} simulated frames/s (rounds {string.Join(", ", rounds.Select(r => r.ToString("0.0")))})");
        }
        // Zero is skipped because it is the baseline and would be the divisor: 50 us at 0 cars and
        // 90 us at 80 give 40 / 80 = 0.50 us per car.
        foreach (int traffic in TrafficCounts.Where(t => t > 0))
            Console.WriteLine($"  extra cost per traffic car at {traffic,3}: {(costs[traffic] - costs[0]) / traffic:0.00} us");
        Console.WriteLine($"aim: 80 cars at 5000 frames/s or more (got {1e6 / costs[80]:0}); the per-car cost should not rise with the count");
    }

    private static double Measure(int traffic)
    {
        var host = ChaseBench.NewHost(car: 0);
        host.Scenes.List = new SceneList().Add(ChaseLevel.SceneName,
            h => ChaseLevel.Build(h, new ChaseLevel.Options(Visuals: false, ExtraRacers: 4, TrafficCars: traffic)));
        host.Scenes.Load(0);
        host.StepFrames(ChaseBench.WarmUpFrames, ChaseBench.FrameTime);
        int spawned = host.FindFirst<TrafficManager>()?.cars.Count ?? 0;
        if (spawned != traffic) Console.WriteLine($"  (asked for {traffic} traffic cars, {spawned} spawned)");
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < ChaseBench.MeasuredFrames; i++) host.Step(ChaseBench.FrameTime);
        watch.Stop();
        return watch.Elapsed.TotalMicroseconds / ChaseBench.MeasuredFrames;
    }
}
