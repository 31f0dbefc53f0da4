using System.Diagnostics;
using App.Scenes;
using Game;
using Host;

namespace Bench;

/// <summary>
/// Simulated frames per second of the headless chase level in racer mode: the player's car (driven by the
/// autopilot), the AI police car and four AI racers, with physics, AI drivers, trackers, ranking and HUD.
/// </summary>
public static class ChaseBench
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 5400; // 90 s of game time, inside the race (it lasts over two minutes)

    /// <summary>The first rounds run partly on unoptimised code (tiered compilation), so several are run and the median is reported.</summary>
    private const int Rounds = 7;

    public static void Run()
    {
        var rates = new List<double>();
        for (int round = 0; round < Rounds; round++) rates.Add(Measure(round));
        rates.Sort();
        Console.WriteLine($"chase level: median {rates[Rounds / 2]:0} simulated frames/s over {Rounds} rounds (slowest {rates[0]:0}, fastest {rates[^1]:0}); aim 5000");
    }

    private static double Measure(int round)
    {
        var host = new GameHost();
        host.Random.Reseed(1);
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt("SelectedCar", 0);
        host.Scenes.List = new SceneList().Add(ChaseLevel.SceneName, h => ChaseLevel.Build(h, new ChaseLevel.Options(Visuals: false, ExtraRacers: 4)));
        host.Scenes.Load(0);
        host.StepFrames(WarmUpFrames, FrameTime);
        int cars = SpawnManager.gameCars.Count(c => c.IsLive());

        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) host.Step(FrameTime);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double fps = MeasuredFrames / watch.Elapsed.TotalSeconds;
        Console.WriteLine($"chase level, racer mode, {cars} cars (round {round + 1}): {fps:0} simulated frames/s, " +
                          $"{watch.Elapsed.TotalMicroseconds / MeasuredFrames:0.0} us/frame, {(double)allocated / MeasuredFrames:0} bytes allocated/frame, " +
                          $"ended: {host.RunResult ?? "still racing"}");
        return fps;
    }
}
