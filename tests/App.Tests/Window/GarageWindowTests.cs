using Game;
using Host;

namespace App.Tests.Window;

/// <summary>The garage played with real clicks in the window: buy a car, paint it, and drive it in a level in that paint.</summary>
public sealed class GarageWindowTests
{
    // Screen points of the garage and map screen on the 1280x720 virtual screen.
    private const string NextCar = "1211 360", Buy = "640 640", PurplePaint = "272 590", Play = "1126 653", FirstChase = "134 316";

    private static string Click(string at) => $"xdotool mousemove {at}; sleep 0.15; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.6";

    /// <summary>A save with money for car 2, which has been worn blue and has purple unlocked already.</summary>
    private static void LaySave(string dataDir)
    {
        var store = new FilePrefStore(Path.Combine(dataDir, "prefs.json"), new Log());
        store.SetInt("Money", 30000);
        store.SetInt("CarColor2", 1);
        store.SetInt("CarTexture2", -1);
        store.SaveBoolArray("CarColorsLocked2", [true, false, true, true, true, true, true, false]);
    }

    [WindowFact(SendsInput = true)]
    public void BuyingAndPaintingACarByClicksShowsThatPaintOnItInTheLevel()
    {
        var steps = string.Join("; ", "sleep 4", Click(NextCar), Click(NextCar), Click(Buy), Click(PurplePaint), Click(Play), "sleep 3", Click(FirstChase));
        var run = VirtualDisplay.GameWithInput(steps, LaySave, "--scene", "Garage", "--seconds", "28", "--seed", "3", "--screenshot", "level.png");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");

        var store = new FilePrefStore(Path.Combine(run.DataDir, "prefs.json"), new Log());
        Assert.Equal((30000 - GarageCars.Get(2).Price, 1, 2), (store.GetInt("Money"), store.GetInt("Car2"), store.GetInt("SelectedCar")));
        Assert.Equal((7, -1), (store.GetInt("CarColor2"), store.GetInt("CarTexture2")));
        var events = File.ReadAllText(Path.Combine(run.DataDir, "analytics.jsonl"));
        Assert.True(events.IndexOf("Player Buy Car2", StringComparison.Ordinal) < events.IndexOf("Player Select Car2", StringComparison.Ordinal));
        Assert.Contains("scene=Chase", run.Output);

        // The chase camera sits behind the player's car, low in the middle of the screen: it must be purple.
        var picture = new Picture(Path.Combine(run.DataDir, "level.png"));
        static bool Purple((byte R, byte G, byte B) p) => p.R > 70 && p.B > 90 && p.G + 40 < p.R && p.G + 50 < p.B;
        int purple = picture.Count(380, 300, 900, 700, Purple);
        Assert.True(purple > 2000, $"{purple} purple pixels where the player's car should be");
    }
}
