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
        // From top speed the handbrake stops the car in about nine seconds of game time and 200 m; a busy
        // machine runs game time slower than the wall clock, so the run goes on twenty seconds.
        var run = VirtualDisplay.GameWithInput(TimeSpan.FromMinutes(5), "xdotool keydown Up", null,
            "--scene", "Chase", "--autopilot", "--car", "0", "--seed", "1", "--after-result", "20");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Matches(@"result: mode=racer win rank=\d+ money=\d+", run.Output);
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
}
