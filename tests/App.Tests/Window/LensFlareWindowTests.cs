namespace App.Tests.Window;

/// <summary>Lens flares in a real window: a flare whose source stands behind a wall is not drawn over it.</summary>
public sealed class LensFlareWindowTests
{
    [WindowFact]
    public void AFlareBehindAWallIsHiddenWhileOnesInTheOpenAndInFrontShow()
    {
        Check(["flares.png"]);
        Check(["flares.png", "--through-target"]); // the camera draws into a half-size target first, as while blurring
        // Each frame shown as the next one starts drawing, its flares tested just before: as when uncapped.
        Check(["flares.png", "--shown-late"]);
        Check(["flares.png", "--shown-late", "--through-target"]);
    }

    private static void Check(string[] args)
    {
        var run = VirtualDisplay.Fixture("RenderFixtures.dll", args);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var picture = new Picture(Path.Combine(run.DataDir, "flares.png"));

        // The wall's own grey, read well away from every flare.
        var wall = picture.At(640 - 150, 360 + 150);
        Assert.InRange(wall.R, 60, 100);
        var behind = At(picture, run.Output, "behind");
        Assert.True(Near(behind, wall), $"the flare behind the wall shows through it: {behind} over the wall's {wall}");
        var open = At(picture, run.Output, "open");
        Assert.True(open.R > 200 && open.G > 200 && open.B > 200, $"the flare in the open is missing: {open}");
        var front = At(picture, run.Output, "front");
        Assert.True(front.R > 200 && front.G > 200 && front.B > 200, $"the flare in front of the wall is missing: {front}");
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 8 && Math.Abs(a.G - b.G) <= 8 && Math.Abs(a.B - b.B) <= 8;

    // The picture at the pixel the fixture printed for a flare ("flare NAME X Y").
    private static (byte R, byte G, byte B) At(Picture picture, string output, string flare)
    {
        var (x, y) = FixtureOutput.Point(output, "flare " + flare);
        return picture.At(x, y);
    }
}
