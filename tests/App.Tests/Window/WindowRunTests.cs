namespace App.Tests.Window;

/// <summary>The real executable in a window on a virtual display: it draws a real picture and ends cleanly.</summary>
public sealed class WindowRunTests
{
    [WindowFact]
    public void ShowroomDrawsTheSceneAndItsText()
    {
        var run = VirtualDisplay.Game("--scene", "Showroom", "--frames", "45", "--screenshot", "pictures/shot.png");
        var shot = Path.Combine(run.DataDir, "pictures", "shot.png");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("result: none scene=Showroom frames=45", run.Output);
        Assert.True(File.Exists(shot), $"no screenshot was written\n{run.Errors}");

        var picture = new Picture(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 200, $"only {picture.DistinctColours()} colours: a blank or flat picture");
        // The road and cars sit low in the picture and the sky above, so the two halves differ.
        Assert.NotEqual(picture.MeanBrightness(0, 0, 1280, 200), picture.MeanBrightness(0, 500, 1280, 720), 10.0);
        // The title is white text centred at the top; the sky beside it has no white at all.
        Assert.True(picture.WhitePixels(380, 20, 900, 95) > 400, $"title glyph pixels: {picture.WhitePixels(380, 20, 900, 95)}");
        Assert.Equal(0, picture.WhitePixels(20, 20, 300, 95));
        // The paint button's label sits on its dark panel at the bottom right.
        Assert.True(picture.WhitePixels(1020, 630, 1250, 690) > 100, "no glyphs on the paint button");
        // Every shader compiled and every font loaded: a fallback would have been logged.
        var log = File.ReadAllText(Path.Combine(run.DataDir, "game.log"));
        Assert.DoesNotContain("did not compile", log);
        Assert.DoesNotContain("font", log);
    }

    [Fact]
    public void WithNoDisplayTheWindowRunSaysWhatToDoInsteadOfCrashing()
    {
        var dataDir = Directory.CreateTempSubdirectory("no-display-").FullName;
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "CarGame.dll"), "--frames", "3", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        var errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("no display", errors);
        Assert.Contains("--headless", errors);
    }

    [Theory]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be used with --headless")]
    public void AScreenshotNeedsAFileAndAWindow(string[] args, string error)
    {
        var (options, message) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.Contains(error, message);
    }

    [WindowFact]
    public void UnderTheAutopilotTheSpeedRingFillsAndTheRunEndsCleanly()
    {
        var run = VirtualDisplay.Game("--scene", "Showroom", "--autopilot", "--seconds", "4", "--screenshot", "moving.png");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.Contains("result: none scene=Showroom", run.Output);
        var picture = new Picture(Path.Combine(run.DataDir, "moving.png"));
        static bool Amber((byte R, byte G, byte B) p) => p.R > 200 && p.G > 140 && p.G < 220 && p.B < 110;
        // The ring sits at the bottom left, 150 px across; moving, its right half is filled in amber.
        int right = picture.Count(100, 480, 175, 630, Amber), left = picture.Count(24, 480, 99, 530, Amber);
        Assert.True(right > 400, $"amber pixels in the ring's right half: {right}");
        // Far below top speed the ring is not closed: its upper-left quarter stays unfilled.
        Assert.True(left < right / 4, $"amber pixels in the ring's upper-left quarter: {left}");
    }

    [WindowFact(SendsInput = true)]
    public void TheArrowKeyDrivesTheCarAndAMouseClickOnPaintRepaintsIt()
    {
        DriveAndRepaint(frameRateCap: null);
        // Uncapped, each frame is shown as the next one starts drawing; the input is read at each frame's end all the same.
        DriveAndRepaint(frameRateCap: "0");
    }

    private static void DriveAndRepaint(string? frameRateCap)
    {
        // Hold Up for three seconds, then press and release on the paint button (bottom right).
        var run = VirtualDisplay.GameWithInput(
            "sleep 1; xdotool keydown Up; sleep 3; xdotool keyup Up; xdotool mousemove 1136 661; sleep 0.2; xdotool mousedown 1; sleep 0.2; xdotool mouseup 1",
            dataDir =>
            {
                if (frameRateCap != null) File.WriteAllText(Path.Combine(dataDir, "settings.json"), $"{{\"FrameRateCap\": \"{frameRateCap}\"}}");
            },
            "--scene", "Showroom", "--seconds", "6", "--screenshot", "driven.png");
        Assert.True(run.ExitCode == 0, $"cap {frameRateCap ?? "default"}: exit code {run.ExitCode}\n{run.Errors}");
        var picture = new Picture(Path.Combine(run.DataDir, "driven.png"));
        static bool Amber((byte R, byte G, byte B) p) => p.R > 200 && p.G > 140 && p.G < 220 && p.B < 110;
        Assert.True(picture.Count(100, 480, 175, 630, Amber) > 400, "the speed ring did not fill: the car did not drive");
        // The car starts red; the click paints it the next colour, blue.
        static bool Blue((byte R, byte G, byte B) p) => p.B > 150 && p.B > p.R + 60;
        static bool Red((byte R, byte G, byte B) p) => p.R > 150 && p.R > p.B + 60 && p.G < 90;
        int blue = picture.Count(540, 340, 740, 560, Blue), red = picture.Count(540, 340, 740, 560, Red);
        Assert.True(blue > 1500 && blue > 4 * red, $"car pixels: {blue} blue, {red} red");
    }

    [WindowFact(SendsInput = true)]
    public void AResizedWindowDrawsAtItsNewSizeWithTheInterfaceKeptAtItsEdges()
    {
        var run = VirtualDisplay.GameWithInput(
            "sleep 1; xdotool search --name 'Street Chase' windowsize 800 600",
            "--scene", "Showroom", "--seconds", "4", "--screenshot", "resized.png");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        var picture = new Picture(Path.Combine(run.DataDir, "resized.png"));
        Assert.Equal((800, 600), (picture.Width, picture.Height));
        // The canvas scales by about 0.7 here: the title stays centred at the top, the paint label bottom right.
        Assert.True(picture.WhitePixels(210, 15, 590, 65) > 200, "no title glyphs at the top");
        Assert.True(picture.WhitePixels(620, 535, 780, 580) > 60, "no paint label at the bottom right");
        Assert.Equal(0, picture.WhitePixels(620, 15, 800, 65));
    }

    [WindowFact]
    public void WithoutASoundDeviceTheGameRunsOnAndSaysSoOnce()
    {
        var run = VirtualDisplay.Game("--scene", "Showroom", "--frames", "20");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.Contains("frames=20", run.Output);
        var log = File.ReadAllLines(Path.Combine(run.DataDir, "game.log"));
        var soundLines = log.Where(l => l.Contains("sound device")).ToList();
        // The virtual display has no sound card, so the one line must say so; a machine without sound is
        // normal, so it is information, not an error.
        Assert.Single(soundLines);
        Assert.Contains("info  no sound device", soundLines[0]);
    }

    [WindowFact]
    public void AScreenshotInAFolderThatCannotBeMadeIsLoggedAndTheRunStillEnds()
    {
        var run = VirtualDisplay.Game("--scene", "Showroom", "--frames", "5", "--screenshot", "/proc/no-such-place/shot.png");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.Contains("frames=5", run.Output);
        var log = File.ReadAllText(Path.Combine(run.DataDir, "game.log"));
        Assert.Contains("screenshot could not be written", log);
    }
}
