using Host;

namespace App.Tests.Window;

public class AdsWindowTests
{
    /// <summary>A press and a release a little apart, as a finger or a mouse makes them.</summary>
    private static string Click(int x, int y) => $"xdotool mousemove {x} {y}; sleep 0.2; xdotool mousedown 1; sleep 0.2; xdotool mouseup 1";

    /// <summary>
    /// A new player starts the game, answers the privacy question, goes from the garage to the first map's chase and lets the autopilot win it; then a
    /// real click on DOUBLE REWARD brings up the ad card, the video is watched to its end and closed, and the
    /// money of the race is paid a second time.
    /// </summary>
    [LongWindowFact]
    public void DoubleRewardPlaysARewardedVideoOnTheAdCardAndPaysTheRaceMoneyAgain()
    {
        var script = string.Join("; ",
            "sleep 4", Click(820, 600),                                   // first run: accept the privacy question
            "sleep 9", Click(1126, 654),                                  // the garage's PLAY
            "sleep 5", Click(134, 320),                                   // the first map's CHASE
            "for i in $(seq 900); do grep -q 'racer_Chasewin' analytics.jsonl 2>/dev/null && break; sleep 0.5; done", // the level is won
            "sleep 2", Click(640, 450),                                   // DOUBLE REWARD
            "sleep 3", "import -window root card.png",
            "sleep 12", "import -window root watched.png",
            Click(1224, 56),                                              // the card's close button
            "sleep 2", "import -window root after.png");
        var run = VirtualDisplay.GameWithInput(TimeSpan.FromMinutes(9), script, null,
            "--autopilot", "--stay", "--ads-always-fill", "--seed", "3", "--seconds", "480");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        var card = new Picture(Path.Combine(run.DataDir, "card.png"));
        Assert.True(card.DistinctColours() > 50, "the ad card is blank");
        var prefs = new FilePrefStore(Path.Combine(run.DataDir, "prefs.json"), new Log(), memoryOnly: true);
        var events = File.ReadAllLines(Path.Combine(run.DataDir, "analytics.jsonl"));
        Assert.Contains(events, e => e.Contains("Get Double Reward"));
        var paid = System.Text.RegularExpressions.Regex.Match(run.Output, @"mode=racer win rank=\d+ money=(\d+)");
        Assert.True(paid.Success, run.Output);
        Assert.Equal(2 * int.Parse(paid.Groups[1].Value), prefs.GetInt("Money", 0));
    }
}
