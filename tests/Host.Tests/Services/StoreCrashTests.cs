using System.Diagnostics;
using Host;

namespace Host.Tests.Services;

/// <summary>
/// A child process writes keys in a loop and is killed at random moments; every time, the store must load
/// and every key must hold its old or its new value. STORE_CRASH_KILLS sets how many kills (default 4).
/// </summary>
public class StoreCrashTests
{
    private const int IntKeys = 8;

    [Fact]
    public void StoreCrash_KilledWritersLeaveAConsistentStore()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("STORE_CRASH_KILLS"), out var n) && n > 0 ? n : 4;
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var random = new Random(1234);
        int lastIteration = 0;

        for (int kill = 0; kill < kills; kill++)
        {
            RunAndKill(path, TimeSpan.FromMilliseconds(random.Next(5, 120)));

            var capture = new MemoryLogSink();
            var store = new FilePrefStore(path, new Log(capture));
            Assert.Null(store.MovedAsidePath);
            Assert.Empty(capture.Errors);
            int iteration = AssertConsistent(store);
            Assert.True(iteration >= lastIteration, $"kill {kill}: iteration went back from {lastIteration} to {iteration}");
            lastIteration = iteration;
        }
        Assert.True(lastIteration > 0, "the writer never completed a write");
    }

    /// <summary>
    /// The writer's iteration i sets K(i % 8) = i, then Tail = "i:...", then Iteration = i. Whatever write a
    /// kill interrupted, the file holds the state after some complete write. Returns the highest int written.
    /// </summary>
    private static int AssertConsistent(PrefStore store)
    {
        int highest = Enumerable.Range(0, IntKeys).Max(k => store.GetInt($"K{k}", 0));
        if (highest == 0) return 0;
        for (int k = 0; k < IntKeys; k++)
        {
            int expected = LatestAtOrBelow(highest, k);
            Assert.Equal(expected, store.GetInt($"K{k}", 0));
        }
        int tail = int.Parse(store.GetString("Tail").Split(':')[0]);
        int iteration = store.GetInt("Iteration", 0);
        // After K(highest): Tail is highest or one behind; Iteration is Tail or one behind.
        Assert.InRange(tail, highest - 1, highest);
        Assert.InRange(iteration, tail - 1, tail);
        Assert.Equal(4000 + $"{tail}:".Length, store.GetString("Tail").Length);
        return highest;
    }

    private static int LatestAtOrBelow(int highest, int key)
    {
        int v = highest - ((highest - key) % IntKeys + IntKeys) % IntKeys;
        return v > 0 ? v : 0;
    }

    private static void RunAndKill(string path, TimeSpan runFor)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        var line = process.StandardOutput.ReadLine(); // the first write is done
        if (line != "writing") Assert.Fail($"writer did not start: {line} {process.StandardError.ReadToEnd()}");
        Thread.Sleep(runFor);
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }
}
