/*
 * Checks how stored volume and fullscreen texts are turned into live settings. WithSettings puts
 * three raw texts into an in-memory host with a recording log, then PlayerSettings.Apply reads
 * them. A text that is rejected must add one error line and leave its default in force, without
 * touching the other two settings.
 */
using Game;
using Host;

namespace Game.Tests.Shell;

public class PlayerSettingsTests
{
    private static (GameHost Host, MemoryLogSink Log) WithSettings(string sound, string music, string fullscreen)
    {
        var log = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(log));
        host.Settings.Set(PlayerSettings.SoundVolumeKey, sound);
        host.Settings.Set(PlayerSettings.MusicVolumeKey, music);
        host.Settings.Set(PlayerSettings.FullscreenKey, fullscreen);
        return (host, log);
    }

    [Theory]
    [InlineData("0.3", "0", "true", 0.3f, 0f, true, 0)]
    [InlineData("1", "0.5", "False", 1f, 0.5f, false, 0)]
    [InlineData("abc", "0.5", "false", 1f, 0.5f, false, 1)] // not a number: the default volume
    [InlineData("0.5", "7", "false", 0.5f, 0.7f, false, 1)] // above 1
    [InlineData("0.5", "-0.1", "true", 0.5f, 0.7f, true, 1)]
    [InlineData("0.5", "0.5", "maybe", 0.5f, 0.5f, false, 1)] // neither true nor false: windowed
    [InlineData("0.5", "0.5", "", 0.5f, 0.5f, false, 1)]
    [InlineData("x", "y", "1", 1f, 0.7f, false, 3)]
    public void StoredSettingsAreAppliedAndABadValueIsLoggedAndReplacedByItsDefault(
        string sound, string music, string fullscreen, float soundVolume, float musicVolume, bool fullscreenOn, int errorLines)
    {
        var (host, log) = WithSettings(sound, music, fullscreen);
        // The flag starts at the opposite of the expected value, so the check passes only if Apply
        // writes it: for "maybe" it starts true and must end false.
        host.App.Fullscreen = !fullscreenOn;

        PlayerSettings.Apply(host);

        Assert.Equal(soundVolume, PlayerSettings.SoundVolume(host), 3);
        Assert.Equal(musicVolume, PlayerSettings.MusicVolume(host), 3);
        Assert.Equal(fullscreenOn, host.App.Fullscreen);
        Assert.Equal(errorLines, log.Errors.Count());
        // Holds for rows without errors too, as Assert.All accepts an empty list.
        Assert.All(log.Errors, line => Assert.StartsWith("setting ", line));
    }
}
