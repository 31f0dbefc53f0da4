namespace App.Tests.Window;

/// <summary>
/// Effects that first appear mid-race in a real window (a lens flare lighting up, the camera starting to draw
/// through a half-size target as the speed blur does) allocate nothing on the frame thread when they start.
/// </summary>
public sealed class EffectsMidRunWindowTests
{
    [WindowFact]
    public void AFlareAndADrawThroughATargetStartingMidRunAllocateNothing()
    {
        var run = VirtualDisplay.Fixture("RenderFixtures.dll", "unused.png", "--effects-mid-run");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");

        Assert.True(FixtureOutput.Number(run.Output, "copies") > 0, $"the camera never drew through the target:\n{run.Output}");
        Assert.Equal(0, FixtureOutput.Number(run.Output, "allocated"));
    }
}
