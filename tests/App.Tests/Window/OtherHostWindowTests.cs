namespace App.Tests.Window;

/// <summary>
/// The window's renderer drawing a host that is not its own, as for the start-up rehearsal: that host's fog
/// is used, a failure while drawing it reaches the window's log without hiding the same failure later, and what
/// only a rehearsal drew is given back at the next sweep while what the real frames draw too stays, its
/// render targets' pictures serve the real host's targets of the same size, and the faces its frame left being made
/// are drawn in the real frame as they are, not stood in for.
/// </summary>
public sealed class OtherHostWindowTests
{
    [WindowFact]
    public void AnotherHostIsDrawnWithItsOwnFogAndItsDrawingFailuresReachTheWindowsLog()
    {
        var run = VirtualDisplay.Fixture("RenderFixtures.dll", "fogged.png", "--other-hosts");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");

        // The lit wall 10 m away in that host's thick red fog; the window's own host has none.
        var wall = new Picture(Path.Combine(run.DataDir, "fogged.png")).At(640, 360);
        Assert.True(wall.R > 230 && wall.G < 25 && wall.B < 25, $"the wall is not drawn in the drawn host's fog: {wall}");

        var errors = run.Output.Split('\n').Where(l => l.StartsWith("error ", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 2, $"expected the rehearsal's failure and the real frame's:\n{run.Output}");
        Assert.Contains("rehearsal", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("error drawing the frame failed", errors[1], StringComparison.Ordinal);
        Assert.Contains("NullReferenceException", errors[1], StringComparison.Ordinal);

        // The car stayed uploaded from the rehearsal; only the road, freed by the sweep, went up again.
        Assert.Contains("uploads 1\n", run.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);

        // The rehearsal's pooled target is handed on to the real host's target of its size; a new size is made.
        Assert.Contains("targets for the rehearsed size 0\n", run.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Matches("targets for a new size [1-9]", run.Output);
        // A target pooled while a frame is drawn is made in that frame, not in the next.
        Assert.Contains("targets for the second frame 0\n", run.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        // The faces a rehearsal's frame left being made are waited for by the real frame that needs them, not stood in for.
        Assert.Contains("stand-ins in the first real frame 0\n", run.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }
}
