/*
 * Tests that a rehearsal plays a host on a worker, holds it inside its first drawn frame, and
 * passes on how the play ended. The function given to the rehearsal makes the stage the host's
 * renderer, which is where the worker waits until SkipDrawing lets it go. Finished then completes
 * and Played holds the host, or Finished carries the exception, which ReportFailureTo also writes
 * to a log.
 */
using Host;

namespace Host.Tests.Window;

/// <summary>A throwaway host played on a worker whose first frame waits to be drawn by the window's thread.</summary>
public sealed class SceneRehearsalTests
{
    /// <summary>
    /// A limit on each wait, so a stuck worker fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The build step runs inside the worker's function, before any frame, so a sleep or an
    /// exception in it lands in the rehearsal and not in the test.
    /// </summary>
    private static SceneRehearsal Play(int frames, Action<GameHost>? build = null) => new(stage =>
    {
        var host = new GameHost { Renderer = stage };
        build?.Invoke(host);
        host.StepFrames(frames);
        return host;
    });

    [Fact]
    public async Task TheWorkerHoldsItsFirstFrameUntilItIsLetGoThenPlaysTheRestUndrawn()
    {
        // Filled by the worker, and read here only while the worker is held in its first frame or
        // after it has finished.
        var seenAtRender = new List<long>();
        var rehearsal = Play(3, host => host.PhaseStarted += phase =>
        {
            if (phase == FramePhase.Render) seenAtRender.Add(host.Time.FrameCount);
        });
        Assert.True(SpinWait.SpinUntil(() => rehearsal.FrameReady, Patience), "the first frame is handed over");
        Assert.False(rehearsal.Finished.IsCompleted, "the worker waits inside its first frame while it is not drawn");
        Assert.Equal([1L], seenAtRender);

        rehearsal.SkipDrawing();
        await rehearsal.Finished.WaitAsync(Patience);
        Assert.Equal(3, rehearsal.Played!.Time.FrameCount);
        Assert.Equal([1L, 2L, 3L], seenAtRender);
    }

    [Fact]
    public async Task ARehearsalSkippedBeforeItsFirstFrameNeverWaits()
    {
        // The sleep keeps the worker in its build long enough for the skip to come before the
        // first frame.
        var rehearsal = Play(2, _ => Thread.Sleep(50));
        rehearsal.SkipDrawing();
        await rehearsal.Finished.WaitAsync(Patience);
        Assert.Equal(2, rehearsal.Played!.Time.FrameCount);
    }

    [Fact]
    public async Task AFailedBuildFaultsTheRehearsalAndLeavesNoFrameToWaitFor()
    {
        var rehearsal = Play(1, _ => throw new InvalidOperationException("no road"));
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => rehearsal.Finished.WaitAsync(Patience));
        Assert.Equal("no road", failure.Message);
        // Ready is also true after a failure, so a caller polling for the frame stops waiting. It
        // does not prove that there is a frame to draw.
        Assert.True(rehearsal.FrameReady);
    }

    [Theory]
    [InlineData(true)]  // skipped, as when the player has moved on to another scene
    [InlineData(false)] // neither drawn nor skipped, as when the window closes first
    public async Task AFailedRehearsalIsLoggedOnceHoweverItEnds(bool skipFirst)
    {
        // Holds the build back until the skip and both report calls are made, so the failure comes
        // after them.
        using var failNow = new ManualResetEventSlim();
        var rehearsal = Play(1, _ =>
        {
            failNow.Wait(Patience);
            throw new InvalidOperationException("no road");
        });
        var sink = new MemoryLogSink();
        var log = new Log(sink);
        if (skipFirst) rehearsal.SkipDrawing();
        rehearsal.ReportFailureTo(log);
        rehearsal.ReportFailureTo(log);
        failNow.Set();
        await Assert.ThrowsAsync<InvalidOperationException>(() => rehearsal.Finished.WaitAsync(Patience));
        Assert.True(SpinWait.SpinUntil(() => sink.Errors.Any(), Patience), "the failure reaches the log");
        // The log line may come a little after Finished faults, hence the polling above. This
        // pause gives a second line time to show up before the exact comparison.
        Thread.Sleep(50);
        Assert.Equal(["the start-up rehearsal failed: no road"], sink.Errors);
    }

    [Fact]
    public async Task ARehearsalThatPlaysThroughLogsNothing()
    {
        var rehearsal = Play(2);
        var sink = new MemoryLogSink();
        rehearsal.ReportFailureTo(new Log(sink));
        rehearsal.SkipDrawing();
        await rehearsal.Finished.WaitAsync(Patience);
        Thread.Sleep(50);
        Assert.Empty(sink.Lines);
    }
}
