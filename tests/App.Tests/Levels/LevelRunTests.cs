using System.Collections.Concurrent;
using App.Scenes.Levels;

namespace App.Tests.Levels;

/// <summary>Every level run end to end by the executable's entry point with the AI driving the player's car.</summary>
public sealed class LevelRunTests
{
    private sealed record Run(string Scene, int Car, int Code, string Result);

    private static Run RunLevel(string scene, int car, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("level-run-").FullName;
        var output = new StringWriter();
        int code = EntryPoint.Run(["--headless", "--scene", scene, "--autopilot", "--car", car.ToString(), "--seed", seed.ToString(), "--data-dir", dir],
            output, new StringWriter());
        var result = output.ToString().Split('\n').FirstOrDefault(l => l.StartsWith("result:")) ?? "no result line";
        return new Run(scene, car, code, result);
    }

    /// <summary>Chase levels in both modes (a racer car and a police car), lap races with a racer car; all at once.</summary>
    [Fact]
    public void EveryLevelReachesAResultInEveryMode()
    {
        var runs = LevelCatalog.Levels.SelectMany(l => l.LapRace ? [(l.Name, 0)] : new[] { (l.Name, 0), (l.Name, 1) }).ToList();
        var done = new ConcurrentBag<Run>();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            r => done.Add(RunLevel(r.Item1, r.Item2, seed: 1)));
        var failed = done.Where(r => r.Code != 0 || !IsEnded(r)).Select(r => $"{r.Scene} car {r.Car}: {r.Result}").ToList();
        Assert.True(failed.Count == 0, "levels without a result:\n" + string.Join("\n", failed));
        foreach (var run in done)
        {
            string mode = run.Car % 2 == 1 && !IsLapRace(run.Scene) ? "mode=police" : "mode=racer";
            Assert.Contains(mode, run.Result);
            Assert.Contains($"scene={run.Scene} ", run.Result);
        }
    }

    private static bool IsLapRace(string scene) => LevelCatalog.Levels.Single(l => l.Name == scene).LapRace;

    /// <summary>Ended by the level (won or lost at a position), not by the frame cap.</summary>
    private static bool IsEnded(Run run) =>
        System.Text.RegularExpressions.Regex.IsMatch(run.Result, @"^result: mode=(racer|police) (win|lose) rank=\d+ money=\d+ scene=");
}
