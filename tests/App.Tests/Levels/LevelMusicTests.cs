using App.Scenes.Shell;
using Game;
using Host;

namespace App.Tests.Levels;

/// <summary>A level composes its music while it is built only where the music can be heard.</summary>
public sealed class LevelMusicTests
{
    private sealed class SilentDevice : IAudioBackend
    {
        public IAudioVoice? CreateVoice(AudioClip clip) => null;
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    public void MusicIsComposedAheadOnlyWithASoundDeviceOutsideHeadlessRunsAndRehearsals(bool device, bool headless, bool rehearsal, bool composes)
    {
        var host = new GameHost();
        if (device) AudioSystem.Of(host).Backend = new SilentDevice();
        var run = RunOptions.Of(host);
        run.Headless = headless;
        run.Rehearsal = rehearsal;

        Assert.Equal(composes, LevelShell.ComposesMusicAhead(host));
    }
}
