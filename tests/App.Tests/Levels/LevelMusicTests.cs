/*
 * Gives a bare host a sound device state and run options, then asks LevelShell.ComposesMusicAhead
 * for its decision without loading a level. Of the five cases, just the playing device in a run
 * that is neither headless nor a rehearsal expects true.
 */
using App.Scenes.Shell;
using Game;
using Host;

namespace App.Tests.Levels;

/// <summary>A level composes its music while it is built only where the music can be heard.</summary>
public sealed class LevelMusicTests
{
    private sealed class SilentDevice(bool canPlay) : IAudioBackend
    {
        public IAudioVoice? CreateVoice(AudioClip clip) => null;
        public bool CanPlay => canPlay;
    }

    public enum Device { None, Plays, FailedToOpen }

    [Theory]
    [InlineData(Device.Plays, false, false, true)]
    [InlineData(Device.None, false, false, false)]
    [InlineData(Device.FailedToOpen, false, false, false)]
    [InlineData(Device.Plays, true, false, false)]
    [InlineData(Device.Plays, false, true, false)]
    public void MusicIsComposedAheadOnlyWithAPlayingSoundDeviceOutsideHeadlessRunsAndRehearsals(Device device, bool headless, bool rehearsal, bool composes)
    {
        var host = new GameHost();
        // None leaves the host's backend as it was created, whereas FailedToOpen installs a
        // backend that reports it cannot play.
        if (device != Device.None) AudioSystem.Of(host).Backend = new SilentDevice(device == Device.Plays);
        var run = RunOptions.Of(host);
        run.Headless = headless;
        run.Rehearsal = rehearsal;

        Assert.Equal(composes, LevelShell.ComposesMusicAhead(host));
    }
}
