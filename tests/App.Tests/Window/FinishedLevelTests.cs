using System.Globalization;
using System.Text.RegularExpressions;

namespace App.Tests.Window;

/// <summary>What a player sees once a level is over, in the real window with real key presses.</summary>
public sealed class FinishedLevelTests
{
    [WindowFact(SendsInput = true)]
    public void AfterAWonLevelTheKeysStillHeldDownDoNotDriveThePlayersCarOn()
    {
        // The autopilot wins the race and lets go of the car at the finish; the accelerator is held all along.
        // From top speed the handbrake stops the car in about nine seconds of game time and 200 m, so the run
        // goes on twelve seconds of game time after the result. The level runs twenty game frames for each
        // frame shown, each a fixed 1/60 s as headless.
        string[] level = ["--scene", "Chase", "--autopilot", "--car", "0", "--seed", "1"];
        var run = VirtualDisplay.GameWithInput(TimeSpan.FromMinutes(4), "xdotool keydown Up", null,
            [.. level, "--level-speed", "20", "--after-result", "12"]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var result = Regex.Match(run.Output, @"result: mode=racer win rank=\d+ money=\d+");
        Assert.True(result.Success, run.Output);
        // Sped up, with a key held, the window plays the very race the headless run plays.
        Assert.Contains(result.Value + " ", Headless(level));
        var log = File.ReadAllText(Path.Combine(run.DataDir, "game.log"));
        var end = Regex.Match(log, @"player's car at the end of the run: (-?[\d.]+) km/h .* control (on|off), ([\d.]+) m driven since the result");
        Assert.True(end.Success, $"no end-of-run line for the player's car in the log:\n{log}");
        Assert.Equal("off", end.Groups[2].Value);
        float speed = float.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture);
        float driven = float.Parse(end.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(MathF.Abs(speed) < 1f, $"the finished car still moves at {speed} km/h with the accelerator held");
        // Braking from the top speed of this car takes about 200 m; driving on with the keys goes far beyond.
        Assert.True(driven < 300f, $"the finished car went {driven} m after the result");
    }

    /// <summary>The result line of the same level played headless, in this process.</summary>
    private static string Headless(string[] level)
    {
        var dir = Directory.CreateTempSubdirectory("headless-twin-").FullName;
        var output = new StringWriter();
        Assert.Equal(0, EntryPoint.Run([.. level, "--headless", "--data-dir", dir], output, new StringWriter()));
        return output.ToString().Split('\n').Single(l => l.StartsWith("result:", StringComparison.Ordinal)).Trim();
    }
}
