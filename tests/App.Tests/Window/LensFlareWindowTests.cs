using System.Globalization;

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
        var at = FlarePixels(run.Output);

        // The wall's own grey, read well away from every flare.
        var wall = picture.At(640 - 150, 360 + 150);
        Assert.InRange(wall.R, 60, 100);
        var behind = picture.At(at["behind"].X, at["behind"].Y);
        Assert.True(Near(behind, wall), $"the flare behind the wall shows through it: {behind} over the wall's {wall}");
        var open = picture.At(at["open"].X, at["open"].Y);
        Assert.True(open.R > 200 && open.G > 200 && open.B > 200, $"the flare in the open is missing: {open}");
        var front = picture.At(at["front"].X, at["front"].Y);
        Assert.True(front.R > 200 && front.G > 200 && front.B > 200, $"the flare in front of the wall is missing: {front}");
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 8 && Math.Abs(a.G - b.G) <= 8 && Math.Abs(a.B - b.B) <= 8;

    private static Dictionary<string, (int X, int Y)> FlarePixels(string output)
    {
        var found = new Dictionary<string, (int X, int Y)>();
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 4 && parts[0] == "flare")
                found[parts[1]] = (int.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture));
        }
        Assert.True(found.Count == 3, $"the fixture did not report its three flares:\n{output}");
        return found;
    }
}
