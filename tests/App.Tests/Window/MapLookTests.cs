namespace App.Tests.Window;

/// <summary>Maps look like their places in the window: the city by night is dark with lit windows, the frozen forest white.</summary>
public sealed class MapLookTests
{
    private static Picture Shoot(string scene)
    {
        var run = VirtualDisplay.Game("--scene", scene, "--autopilot", "--seed", "1", "--frames", "240", "--screenshot", "map.png");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var file = Path.Combine(run.DataDir, "map.png");
        Assert.True(File.Exists(file), $"no screenshot\n{run.Errors}");
        return new Picture(file);
    }

    [WindowFact]
    public void TheCityByNightIsDarkWithLitWindowsAndTheFrozenForestIsWhite()
    {
        var night = Shoot("NightRace");
        var snow = Shoot("SnowRace");
        // The scene between the standings and the minimap, above the cars: sky, walls or snow.
        double nightLight = night.MeanBrightness(330, 80, 1010, 300), snowLight = snow.MeanBrightness(330, 80, 1010, 300);
        Assert.True(nightLight < 90, $"the night city is too bright ({nightLight:0})");
        Assert.True(snowLight > 170, $"the frozen forest is too dark ({snowLight:0})");
        int litWindows = night.Count(0, 0, 1280, 400, p => p.R > 200 && p.G > 160 && p.B < 150);
        Assert.True(litWindows > 500, $"only {litWindows} window pixels lit");
    }
}
