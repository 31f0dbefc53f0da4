namespace App.Tests.Window;

/// <summary>What a window start prints: the game's own lines, not the libraries' complaints about a missing sound card.</summary>
public sealed class StartupOutputTests
{
    [WindowFact]
    public void AStartWithoutASoundCardSaysSoOnceAndPrintsNothingElse()
    {
        var run = VirtualDisplay.Game("--frames", "5");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var noise = run.Errors.Split('\n').Where(l => l.Contains("ALSA") || l.Contains("AUDIO") || l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(noise.Count == 0, "printed at start:\n" + string.Join("\n", noise));
        var log = File.ReadAllLines(Path.Combine(run.DataDir, "game.log"));
        var sound = Assert.Single(log, l => l.Contains("sound", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(" info ", sound);
    }
}
