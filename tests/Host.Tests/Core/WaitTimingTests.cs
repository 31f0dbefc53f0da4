/*
 * Pins the exact frame on which routines and scheduled calls resume. A test starts a wait on a
 * Probe component, steps the host by fixed frame times, and compares the frame numbers the probe
 * recorded when it was called back. Scaled waits and scheduled calls follow TimeScale, while real
 * waits ignore it.
 */
using System.Collections;
using Host;

namespace Host.Tests.Core;

/// <summary>When a wait of a given length resumes, for frame times and time scales. -1 means never (within 2000 frames).</summary>
public class WaitTimingTests
{
    public enum Waiter { ScaledRoutine, RealRoutine, ScheduledCall }

    /// <summary>
    /// The expected frame is delay / (frame time × scale), rounded up and at least 1: 0.5 / (0.1 ×
    /// 0.05) = 100, and a zero delay still waits for frame 1. Real waits leave the scale out, so 2
    /// s at 60 frames a second is frame 120 even at scale 0.05.
    /// </summary>
    public static TheoryData<Waiter, float, float, float, int> Cases => new()
    {
        // waiter, delay s, frame s, time scale, frame at which it resumes
        { Waiter.ScaledRoutine, 1.0f, 0.1f, 1f, 10 },
        { Waiter.ScaledRoutine, 1.0f, 1f / 60f, 1f, 60 },
        { Waiter.ScaledRoutine, 0.25f, 1f / 60f, 1f, 15 },
        { Waiter.ScaledRoutine, 0f, 1f / 60f, 1f, 1 },
        { Waiter.ScaledRoutine, 0.05f, 0.1f, 1f, 1 },
        { Waiter.ScaledRoutine, 0.5f, 0.1f, 0.05f, 100 },
        { Waiter.ScaledRoutine, 0.5f, 1f / 60f, 0.05f, 600 },
        { Waiter.ScaledRoutine, 1.0f, 1f / 60f, 0f, -1 },
        { Waiter.RealRoutine, 1.0f, 0.1f, 0f, 10 },
        { Waiter.RealRoutine, 2.0f, 1f / 60f, 0.05f, 120 },
        { Waiter.RealRoutine, 0.5f, 0.1f, 1f, 5 },
        { Waiter.ScheduledCall, 1.0f, 0.1f, 1f, 10 },
        { Waiter.ScheduledCall, 0.5f, 0.1f, 0.05f, 100 },
        { Waiter.ScheduledCall, 0f, 1f / 60f, 1f, 1 },
        { Waiter.ScheduledCall, 1.0f, 1f / 60f, 0f, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWaitResumesOnTheFirstFrameItsTimeIsReached(Waiter waiter, float delay, float frameTime, float timeScale, int expectedFrame)
    {
        var host = new GameHost();
        host.Time.TimeScale = timeScale;
        var probe = host.CreateObject("probe").AddComponent<Probe>();
        switch (waiter)
        {
            case Waiter.ScaledRoutine: probe.StartRoutine(probe.WaitThenMark(Wait.Seconds(delay))); break;
            case Waiter.RealRoutine: probe.StartRoutine(probe.WaitThenMark(Wait.RealSeconds(delay))); break;
            // The call is found by method name, so Mark must keep a form that can be called by
            // name.
            case Waiter.ScheduledCall: probe.ScheduleCall(nameof(Probe.Mark), delay); break;
        }

        // Stops at the first mark; a wait that never ends runs out the limit and leaves the -1 the
        // table expects.
        for (int i = 0; i < 2000 && probe.MarkedAtFrame < 0; i++) host.Step(frameTime);

        Assert.Equal(expectedFrame, probe.MarkedAtFrame);
    }

    [Fact]
    public void RepeatingCallsKeepTheirPeriodWithoutDrift()
    {
        var host = new GameHost();
        var probe = host.CreateObject("probe").AddComponent<Probe>();
        probe.ScheduleRepeating(nameof(Probe.Count), 0.5f, 0.25f);

        host.StepFrames(60, 1f / 60f); // 1 s: calls due at 0.5, 0.75, 1.0

        // Exact frames are compared, so a period that gained even one frame from summed rounding
        // would fail.
        Assert.Equal(new long[] { 30, 45, 60 }, probe.CountedAtFrames);
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Below any real frame number, so it doubles as the "not yet resumed" test in the stepping
        /// loop.
        /// </summary>
        public long MarkedAtFrame = -1;
        public List<long> CountedAtFrames = new();

        public IEnumerator WaitThenMark(Wait wait)
        {
            yield return wait;
            Mark();
        }

        public void Mark() => MarkedAtFrame = Time.FrameCount;
        public void Count() => CountedAtFrames.Add(Time.FrameCount);
    }
}
