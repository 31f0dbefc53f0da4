namespace App.Tests.Window;

/// <summary>
/// The game from its first screen as a player meets it, with real clicks and keys in the window: the privacy
/// question, the logo, the garage, the map screen, a level to its result and back to the map screen; then a
/// second start on the same data folder that goes straight to the logo.
/// </summary>
public sealed class FrontDoorFlowTests
{
    // Screen points of the controls, on the 1280x720 virtual screen.
    private const string Accept = "820 560", Play = "1126 654", FirstLevel = "134 320", Resume = "640 243";
    private const string WinMap = "460 539", LoseMap = "460 454", GarageOnMaps = "144 669", QuitOnGarage = "139 220";

    /// <summary>Shell helpers for the input script: the game's log and analytics lie in its working folder.</summary>
    private const string Helpers =
        // Keys and the mouse button are held a while: on a busy machine a frame can take longer than a quick
        // tap, and a press and release inside one frame would not be seen.
        "key() { xdotool keydown $1; sleep 0.3; xdotool keyup $1; }; " +
        "shot() { key F12; sleep 0.4; }; " +
        "click() { xdotool mousemove $1 $2; sleep 0.2; xdotool mousedown 1; sleep 0.3; xdotool mouseup 1; }; " +
        // Waits until the log has said $1 at least $2 times (scene loads repeat), for up to $3 seconds.
        "until_logged() { i=0; while n=$(grep -c \"$1\" game.log 2>/dev/null); [ \"${n:-0}\" -lt $2 ] && [ $i -lt $(( $3 * 4 )) ]; do sleep 0.25; i=$((i+1)); done; sleep 1.2; }; ";

    [WindowFact(SendsInput = true)]
    public void AFirstStartAsksForConsentThenPlaysALevelAndASecondStartSkipsTheQuestion()
    {
        var dataDir = Directory.CreateTempSubdirectory("front-door-").FullName;
        string firstRun = Helpers +
            "sleep 2; shot; " +                                            // 1 privacy panel
            $"click {Accept}; sleep 1.2; shot; " +                          // 2 logo
            "until_logged 'scene 1 \"Garage\" loaded' 1 20; shot; " +       // 3 garage
            $"click {Play}; until_logged 'scene 2 \"Maps\" loaded' 1 20; shot; " + // 4 map screen
            $"click {FirstLevel}; sleep 0.1; shot; " +                      // 5 loading overlay with the map's picture
            "until_logged 'scene 3 ' 1 30; sleep 2; shot; " +               // 6 the level
            $"key Escape; sleep 0.5; shot; click {Resume}; " +      // 7 pause menu
            "i=0; until grep -q 'racer_' analytics.jsonl 2>/dev/null || [ $i -ge 400 ]; do sleep 0.5; i=$((i+1)); done; sleep 1.5; shot; " + // 8 result
            $"if grep -q '_lose' analytics.jsonl; then click {LoseMap}; else click {WinMap}; fi; " +
            "until_logged 'scene 2 \"Maps\" loaded' 2 30; shot; " +         // 9 map screen again
            $"click {GarageOnMaps}; until_logged 'scene 1 \"Garage\" loaded' 2 20; click {QuitOnGarage}";

        // The level runs twenty game frames for each frame shown (the menus at their own pace), so the autopilot
        // gets to its result in a fraction of the race's real time.
        var first = VirtualDisplay.GameWithInputIn(dataDir, TimeSpan.FromMinutes(4), firstRun, "--autopilot", "--car", "0", "--seed", "1", "--level-speed", "20");

        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\n{first.Output}\n{first.Errors}");
        var log = File.ReadAllText(Path.Combine(dataDir, "game.log"));
        Assert.Contains("\"PP\"", File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        var shots = Shots(dataDir);
        Assert.True(shots.Length == 9, $"{shots.Length} screenshots\n{log}");

        var consent = new Picture(shots[0]);
        Assert.True(consent.WhitePixels(240, 190, 1040, 490) > 3000, "no privacy text");
        Assert.True(IsBlue(consent.At(900, 540)), "no accept button");
        var logo = new Picture(shots[1]);
        Assert.True(logo.WhitePixels(250, 255, 1030, 345) > 8000, "no title on the logo");
        Assert.False(IsBlue(logo.At(900, 540)), "the privacy panel is still up");
        AssertGarage(new Picture(shots[2]));
        AssertMapScreen(new Picture(shots[3]));
        var loading = new Picture(shots[4]);
        Assert.True(loading.Count(240, 75, 1040, 525, c => c.G > c.R + 20 && c.G > c.B + 20) > 20000, "no map picture on the loading screen");
        Assert.True(loading.WhitePixels(560, 565, 720, 600) > 300, "no loading label");
        Assert.True(new Picture(shots[5]).DistinctColours() > 150, "the level is a flat picture");
        var paused = new Picture(shots[6]);
        Assert.True(paused.WhitePixels(560, 130, 720, 180) > 500, "no pause menu heading");
        Assert.True(IsBlue(paused.At(500, 243)), "no resume button");
        var analytics = File.ReadAllText(Path.Combine(dataDir, "analytics.jsonl"));
        Assert.Contains("racer_Chase", analytics);
        AssertResultScreen(new Picture(shots[7]), lost: analytics.Contains("_lose", StringComparison.Ordinal));
        AssertMapScreen(new Picture(shots[8]));

        // The log goes on from the first run, which loaded the garage twice.
        string secondRun = Helpers + "sleep 1.5; shot; until_logged 'scene 1 \"Garage\" loaded' 3 20; shot; " + $"click {QuitOnGarage}";
        var second = VirtualDisplay.GameWithInputIn(dataDir, TimeSpan.FromMinutes(2), secondRun);

        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}\n{second.Output}\n{second.Errors}");
        var again = Shots(dataDir)[9..];
        Assert.Equal(2, again.Length);
        var straightToLogo = new Picture(again[0]);
        Assert.False(IsBlue(straightToLogo.At(900, 540)), "the privacy question came back");
        Assert.True(straightToLogo.WhitePixels(250, 255, 1030, 345) > 8000, "no logo on the second start");
        AssertGarage(new Picture(again[1]));
        var secondLog = File.ReadAllText(Path.Combine(dataDir, "game.log"));
        Assert.Equal(3, CountOf(secondLog, "scene 1 \"Garage\" loaded"));
    }

    private static void AssertGarage(Picture garage)
    {
        // Light text; the screen may still be coming out of its arrival fade.
        Assert.True(garage.WhitePixels(400, 25, 880, 80, threshold: 180) > 800, "no car name over the garage");
        var play = garage.At(1015, 654);
        Assert.True(play.G > 130 && play.R < 80, $"no play button: {play}");
        // Every paint swatch (two rows of four on the dark paint panel) shows a light rim, black and white included.
        for (int i = 0; i < 8; i++)
        {
            int cx = 68 + i % 4 * 68, cy = 526 + i / 4 * 64;
            foreach (var (dx, dy) in new[] { (26, 0), (-26, 0), (0, 26), (0, -26), (18, 18), (-18, -18) })
            {
                var rim = garage.At(cx + dx, cy + dy);
                Assert.True(Math.Min(rim.R, Math.Min(rim.G, rim.B)) > 150, $"swatch {i} has no light rim at {cx + dx},{cy + dy}: {rim}");
            }
        }
    }

    /// <summary>
    /// The win and the lose panel both carry a coloured heading over a MAP button (lower on the win panel, under
    /// its prize); white is counted only on the button's label, as the panel lets the road's paint show through.
    /// </summary>
    private static void AssertResultScreen(Picture result, bool lost)
    {
        var (x, y) = lost ? (460, 454) : (460, 539);
        Assert.True(IsBlue(result.At(x - 50, y)), $"no map button on the {(lost ? "lose" : "win")} panel: {result.At(x - 50, y)}");
        Assert.True(result.WhitePixels(x - 40, y - 15, x + 90, y + 15) > 150, "no label on the result screen's map button");
        int heading = result.Count(380, 170, 900, 380, c => Math.Max(c.R, Math.Max(c.G, c.B)) > 200 && Math.Min(c.R, Math.Min(c.G, c.B)) < 140);
        Assert.True(heading > 800, $"no coloured heading on the result screen: {heading} pixels");
    }

    private static void AssertMapScreen(Picture maps)
    {
        Assert.True(maps.WhitePixels(460, 30, 820, 80, threshold: 180) > 800, "no map screen heading");
        Assert.True(IsBlue(maps.At(70, 305)), $"no level button on the first map: {maps.At(70, 305)}");
        Assert.True(maps.Count(35, 180, 425, 290, c => c.G > c.R + 20) > 5000, "no picture of the first map");
    }

    private static string[] Shots(string dataDir)
    {
        var folder = Path.Combine(dataDir, "screenshots");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "shot-*.png").Order(StringComparer.Ordinal).ToArray() : [];
    }

    private static bool IsBlue((byte R, byte G, byte B) c) => c.B > 150 && c.R < 90;

    private static int CountOf(string text, string part)
    {
        int count = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) count++;
        return count;
    }
}
