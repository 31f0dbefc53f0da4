/*
 * Applies a command line option to a host on a real temporary data folder, then changes an
 * unrelated setting so that the settings file is written. The option must be in force in the
 * host's memory while the file, read back by a separate load, still says "false", whether or not
 * it existed beforehand.
 */
using App;
using Game;
using Host;
using Host.Tests.Services;

namespace App.Tests.CommandLineTests;

/// <summary>A scripted run's options last for that run: the player's settings file never takes them in.</summary>
public class RunOnlyOptionsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AlwaysFillingAdsAreNotSavedWhenThePlayerChangesASetting(bool fileSaysFalse)
    {
        using var top = new TempFolder();
        string dir = top.File("data");
        Directory.CreateDirectory(dir);
        string settingsFile = Path.Combine(dir, "settings.json");
        if (fileSaysFalse) File.WriteAllText(settingsFile, "{\"AdsAlwaysFill\": \"false\"}");
        using var folder = DataFolder.Open(dir);
        var host = new GameHost(HostServices.InDataFolder(folder, logToConsole: false, openBrowser: false));
        var (options, _) = CommandLine.Parse(["--ads-always-fill"]);

        GameRunner.ApplyRunOptions(host, options!);
        Assert.Equal("true", host.Settings["AdsAlwaysFill"]);
        // This change is what writes the file, so it has to follow the option: a save made earlier
        // could not show the option leaking.
        PlayerSettings.SetMusicVolume(host, 0.3f);

        var saved = File.ReadAllText(settingsFile);
        Assert.Contains("MusicVolume", saved);
        Assert.Equal("false", Settings.Load(settingsFile, new Log())["AdsAlwaysFill"]);
    }
}
