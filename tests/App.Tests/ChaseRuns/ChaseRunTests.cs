/*
 * Plays the Chase scene through EntryPoint.Run or in a window and judges it by what the run leaves
 * behind. The headless tests run in this process with the autopilot, seed 1 and a new temporary
 * data folder; they read the "result:" line, the log and the prefs, which a new store loads from
 * disk. The window tests start the game through VirtualDisplay, let it save a screenshot and count
 * pixels in fixed rectangles. Those rectangles follow the HUD's layout, so moving a panel means
 * changing the numbers here too.
 */
using App.Tests.Window;
using Host;

namespace App.Tests.ChaseRuns;

/// <summary>The chase level run end to end by the executable's entry point, with the AI driving the player's car.</summary>
public sealed class ChaseRunTests
{
    private sealed record Outcome(int Code, string Result, PrefStore Store, string Log);

    /// <summary>
    /// Reads the log and prefs only after Run has returned. Assert.Single fails the test here if
    /// the run printed no result line or more than one, so callers can rely on Result.
    /// </summary>
    private static Outcome RunChase(params string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("chase-run-").FullName;
        var output = new StringWriter();
        var args = new[] { "--headless", "--scene", "Chase", "--autopilot", "--data-dir", dir, "--seed", "1" }.Concat(extra).ToArray();
        int code = EntryPoint.Run(args, output, new StringWriter());
        var result = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("result:"));
        var log = File.ReadAllText(Path.Combine(dir, "game.log"));
        return new Outcome(code, result, new FilePrefStore(Path.Combine(dir, "prefs.json"), new Log()), log);
    }

    /// <summary>
    /// Cuts the number out of the one token that starts with "money=": "money=1200" gives 1200.
    /// Single throws if the token is missing or repeated.
    /// </summary>
    private static int Money(string result)
    {
        var token = result.Split(' ').Single(t => t.StartsWith("money="));
        return int.Parse(token["money=".Length..]);
    }

    [Theory]
    [InlineData(0, "mode=racer")]
    [InlineData(2, "mode=racer")]
    [InlineData(1, "mode=police")]
    [InlineData(3, "mode=police")]
    public void EachModeReachesAResultAndBanksTheMoney(int car, string mode)
    {
        var run = RunChase("--car", car.ToString());
        Assert.Equal(0, run.Code);
        Assert.Contains(mode, run.Result);
        Assert.Matches(@"result: mode=\w+ (win|lose) rank=\d+ money=\d+ scene=Chase", run.Result);
        Assert.DoesNotContain("frames=108000", run.Result); // ended by the level, not by the frame cap
        Assert.DoesNotContain("ERROR", run.Log); // no handler of the level failed on the way
        // The default of -1 tells a missing key from car 0, which is a valid choice.
        Assert.Equal(car, run.Store.GetInt("SelectedCar", -1));
        int money = Money(run.Result);
        // The data folder started empty, so the banked sum must equal this run's money. A run that
        // earned 0 also passes if the key was never written.
        Assert.Equal(money, run.Store.GetInt("Money", 0));
        // Either outcome is accepted for the chosen car; a win must also have paid something and
        // set both progress keys.
        if (run.Result.Contains(" win "))
        {
            Assert.True(money > 0);
            Assert.Equal(1, run.Store.GetInt("OpenLevel1"));
            Assert.Equal(1, run.Store.GetInt("FirstPlay0"));
        }
    }

    [Fact]
    public void MoneyAlreadyBankedIsAddedTo()
    {
        var dir = Directory.CreateTempSubdirectory("chase-run-").FullName;
        var before = new FilePrefStore(Path.Combine(dir, "prefs.json"), new Log());
        // Nothing saves or closes this store before the run, so the test relies on SetInt reaching
        // the file by itself.
        before.SetInt("Money", 5000);
        var output = new StringWriter();
        EntryPoint.Run(["--headless", "--scene", "Chase", "--autopilot", "--car", "0", "--data-dir", dir, "--seed", "1"], output, new StringWriter());
        var result = output.ToString().Split('\n').Single(l => l.StartsWith("result:"));
        var after = new FilePrefStore(Path.Combine(dir, "prefs.json"), new Log());
        // A run that overwrote the balance would leave only its own money, and one that ignored
        // the save would not reach 5000 plus the reward.
        Assert.Equal(5000 + Money(result), after.GetInt("Money"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("-1")]
    [InlineData("two")]
    public void ABadCarNumberIsRefused(string? value)
    {
        // A null value stands for "--car" as the last argument with nothing after it.
        string[] args = value == null ? ["--car"] : ["--car", value];
        var errors = new StringWriter();
        Assert.Equal(2, EntryPoint.Run(args, new StringWriter(), errors));
        Assert.Contains("--car needs", errors.ToString());
    }

    [WindowFact]
    public void RacerModeInTheWindowShowsCarsTheRacerHudAndTheMinimap()
    {
        var shot = Shoot("0");
        // The standings panel at the top left and the health bar (green) at the bottom left.
        Assert.True(shot.WhitePixels(20, 20, 310, 220, 200) > 300, "no standings text");
        Assert.True(GreenPixels(shot, 90, 650, 370, 700) > 2000, "no health bar");
        AssertMinimap(shot);
    }

    [WindowFact]
    public void PoliceModeInTheWindowShowsTheTimerTheCounterAndTheMinimap()
    {
        var shot = Shoot("1");
        Assert.True(shot.WhitePixels(520, 20, 760, 80, 180) > 150, "no chase timer");
        Assert.True(shot.WhitePixels(20, 650, 310, 700, 200) > 100, "no racer counter");
        // The rectangle is the one in which the racer test needs over 2000 green pixels. Keep the
        // two in step, or this check passes by looking in the wrong place.
        Assert.Equal(0, GreenPixels(shot, 90, 650, 370, 700)); // no health bar in police mode
        AssertMinimap(shot);
    }

    /// <summary>
    /// Checks the exit code and the file first, so a crashed run reports its own output instead of
    /// a puzzling pixel count. The demand for more than 200 colours turns away a blank or flat
    /// picture.
    /// </summary>
    private static Picture Shoot(string car)
    {
        var run = VirtualDisplay.Game("--scene", "Chase", "--autopilot", "--car", car, "--seed", "1", "--frames", "600", "--screenshot", "chase.png");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var file = Path.Combine(run.DataDir, "chase.png");
        Assert.True(File.Exists(file), $"no screenshot\n{run.Errors}");
        var picture = new Picture(file);
        Assert.True(picture.DistinctColours() > 200, $"only {picture.DistinctColours()} colours");
        return picture;
    }

    /// <summary>
    /// The minimap sits at the top right on its dark green ground, with the grey road drawn on it and at
    /// least the player's blue marker (the markers are the only strongly coloured things there).
    /// </summary>
    private static void AssertMinimap(Picture shot)
    {
        var (r, g, b) = shot.At(1250, 40);
        Assert.True(g > r && g > b && g < 80, $"minimap ground colour {r},{g},{b}");
        int road = 0, markers = 0;
        for (int y = 18; y < 344; y++)
            for (int x = 1026; x < 1252; x++)
            {
                var (pr, pg, pb) = shot.At(x, y);
                // The spread between the strongest and weakest channel sorts the pixels. (30, 90,
                // 230) spreads 200 and is a marker; (120, 125, 118) spreads 7 with its lowest
                // channel above 70 and is road; ground such as (20, 60, 20) is neither.
                int hi = Math.Max(pr, Math.Max(pg, pb)), lo = Math.Min(pr, Math.Min(pg, pb));
                if (hi - lo > 120) markers++;
                else if (lo > 70 && hi - lo < 40) road++;
            }
        Assert.True(road > 2000, $"no road on the minimap ({road} grey pixels)");
        Assert.True(markers > 30, $"no markers on the minimap ({markers} coloured pixels)");
    }

    /// <summary>
    /// The right and bottom bounds are exclusive. Capping red and blue keeps white text out: (40,
    /// 200, 60) counts, (255, 255, 255) does not. The health bar's rectangle holds 280 x 50 = 14000
    /// pixels, so its limit of 2000 is a seventh of it.
    /// </summary>
    private static int GreenPixels(Picture shot, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = shot.At(x, y);
                if (g > 180 && r < 90 && b < 120) count++;
            }
        return count;
    }
}
