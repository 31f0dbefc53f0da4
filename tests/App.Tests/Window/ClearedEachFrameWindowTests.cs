namespace App.Tests.Window;

/// <summary>
/// Each frame starts from a cleared picture and a cleared depth, on the screen and in a target: a wall
/// switched off leaves neither its colour nor its depth behind to hide what stands behind it.
/// </summary>
public sealed class ClearedEachFrameWindowTests
{
    // A table rather than a theory: a window test is a fact that skips without a virtual display.
    private static readonly (string Where, string[] Options)[] Cases =
    [
        ("on the screen", ["--cleared"]),
        ("in a half-size target", ["--cleared", "--through-target"]),
    ];

    [WindowFact]
    public void AWallSwitchedOffLeavesNothingBehind()
    {
        foreach (var (where, options) in Cases)
        {
            var run = VirtualDisplay.Fixture("RenderFixtures.dll", ["cleared.png", .. options]);
            Assert.True(run.ExitCode == 0, $"{where}: exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
            var picture = new Picture(Path.Combine(run.DataDir, "cleared.png"));

            var (bx, by) = FixtureOutput.Point(run.Output, "behind");
            var behind = picture.At(bx, by);
            Assert.True(behind.G > 200 && behind.R < 40, $"{where}: the far wall does not show where the near one stood: {behind}");
            var (ox, oy) = FixtureOutput.Point(run.Output, "open");
            var open = picture.At(ox, oy);
            Assert.True(open.B > 200 && open.R < 40 && open.G < 40, $"{where}: the picture is not cleared to blue where the near wall stood: {open}");
        }
    }
}
