namespace App.Tests.Window;

/// <summary>
/// A see-through renderer drawn on its own in front of renderers that go out as one batch (lamps, wheels):
/// the batch behind it must show through, not be hidden by the pane's depth.
/// </summary>
public sealed class GlassOverBatchWindowTests
{
    [WindowFact]
    public void ABatchedBlockShowsThroughAPaneInFrontOfIt()
    {
        var run = VirtualDisplay.Fixture("RenderFixtures.dll", "glass.png", "--glass");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var picture = new Picture(Path.Combine(run.DataDir, "glass.png"));

        var (openX, openY) = FixtureOutput.Point(run.Output, "open");
        var beside = picture.At(openX, openY);
        Assert.True(beside.G > 120 && beside.R < 40, $"the block in the open is not drawn green: {beside}");

        var behind = picture.At(640, 360);
        Assert.True(behind.R > 90, $"the pane is not drawn: {behind}");
        Assert.True(behind.G > 50, $"the block behind the pane does not show through it: {behind}");
    }
}
