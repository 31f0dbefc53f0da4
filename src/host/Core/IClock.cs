using System.Diagnostics;

namespace Host;

/// <summary>A source of real time in seconds; the window uses the wall clock, tests a manual one.</summary>
public interface IClock
{
    double Seconds { get; }
}

public sealed class WallClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }
    public void Advance(double seconds) => Seconds += Math.Max(0, seconds);
}
