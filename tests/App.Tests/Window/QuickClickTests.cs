namespace App.Tests.Window;

/// <summary>Clicks as a touchpad tap makes them: the press and the release reach the game together.</summary>
public sealed class QuickClickTests
{
    [WindowFact(SendsInput = true)]
    public void AClickShorterThanAFrameStillPressesTheButton()
    {
        // One xdotool call sends the press and the release back to back, well inside one frame.
        var run = VirtualDisplay.GameWithInput(
            "sleep 1.5; xdotool mousemove 1136 661; sleep 0.3; xdotool mousedown 1 mouseup 1",
            "--scene", "Showroom", "--seconds", "4", "--screenshot", "clicked.png");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        var picture = new Picture(Path.Combine(run.DataDir, "clicked.png"));
        // The car starts red; the paint button paints it the next colour, blue.
        static bool Blue((byte R, byte G, byte B) p) => p.B > 150 && p.B > p.R + 60;
        static bool Red((byte R, byte G, byte B) p) => p.R > 150 && p.R > p.B + 60 && p.G < 90;
        int blue = picture.Count(540, 340, 740, 560, Blue), red = picture.Count(540, 340, 740, 560, Red);
        Assert.True(blue > 1500 && blue > 4 * red, $"car pixels: {blue} blue, {red} red: the quick click did not reach the paint button");
    }
}
