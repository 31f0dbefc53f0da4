using Host;

namespace Host.Tests.Window;

/// <summary>A throwaway host played on a worker whose first frame waits to be drawn by the window's thread.</summary>
public sealed class SceneRehearsalTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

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
        Assert.True(rehearsal.FrameReady);
    }
}
