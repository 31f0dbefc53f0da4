/*
 * Averages the time and allocation of a frame over 20,000 frames, after 600 unmeasured ones. Each
 * object's step is a single addition, so the figure stands mainly for what the host does to reach
 * it.
 */
using System.Diagnostics;
using Host;

namespace Bench;

/// <summary>The host's own cost per frame: 1,000 objects, each with one trivial frame step.</summary>
public static class HostFrameBench
{
    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void OnFrame() => Angle += Time.DeltaTime;
    }

    public static void Run()
    {
        var host = new GameHost();
        for (int i = 0; i < 1000; i++) host.CreateObject($"o{i}").AddComponent<Spinner>();
        host.StepFrames(600); // warm up: starts, JIT, tiered compilation

        const int frames = 20000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Step(1f / 60f);
        watch.Stop();
        // Counts this thread's allocations only. The total is later divided as a double to keep
        // fractions: 5,000 bytes over 20,000 frames print as 0.25.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"host frame, 1000 objects: {watch.Elapsed.TotalMicroseconds / frames:0.00} us/frame, " +
                          $"{(double)allocated / frames:0.##} bytes allocated/frame ({frames} frames)");
    }
}
