/*
 * Checks AudioSource against a fake device and with no device at all. RecordingBackend hands out
 * RecordingVoice objects that note what they were told, and Source builds a speaker with a
 * half-second clip and, unless told otherwise, a listener. With a device set, the tests read the
 * voice after Play or after a step; without one, they read IsPlaying as frames pass. A test must
 * set the backend before it plays, since the voice is created by Play.
 */
namespace Host.Tests.Audio;

/// <summary>Sources behave the same with and without a sound device; without one they keep time themselves.</summary>
public sealed class AudioSourceTests
{
    /// <summary>A device that records what it was told.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<RecordingVoice> Voices = new();
        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var v = new RecordingVoice();
            Voices.Add(v);
            return v;
        }
    }

    private sealed class RecordingVoice : IAudioVoice
    {
        public int Plays;
        /// <summary>
        /// Starts at -1, outside the range of real volumes, so a voice that was never given a
        /// volume stands out.
        /// </summary>
        public float Volume = -1;
        /// <summary>
        /// Can be set from outside so that a test can act as the device and report that the clip
        /// has ended.
        /// </summary>
        public bool IsPlaying { get; set; }
        public bool Disposed;
        public void Play() { Plays++; IsPlaying = true; }
        public void Stop() => IsPlaying = false;
        public void SetVolume(float volume) => Volume = volume;
        public void SetPitch(float pitch) { }
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// 11025 samples at 22050 a second last half a second.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("beep", new float[11025], 22050);

    private static AudioSource Source(GameHost host, bool loop = false, bool listener = true)
    {
        if (listener) host.CreateObject("ears").AddComponent<AudioListener>();
        var s = host.CreateObject("speaker").AddComponent<AudioSource>();
        s.Clip = HalfSecond;
        s.Loop = loop;
        return s;
    }

    [Theory]
    [InlineData(false, 20, true)]  // a third of a second in: still playing
    [InlineData(false, 40, false)] // past half a second: done
    [InlineData(true, 400, true)]  // a loop never ends by itself
    public void WithoutADeviceAOneShotEndsWhenItsClipWould(bool loop, int frames, bool playing)
    {
        // At sixty frames a second, 20 frames are 0.33 seconds and 40 are 0.67, on either side of
        // the clip's end; 400 frames are over six seconds, or about thirteen rounds of the loop.
        var host = new GameHost();
        var s = Source(host, loop);
        s.Play();
        host.StepFrames(frames);
        Assert.Equal(playing, s.IsPlaying);
    }

    [Fact]
    public void StopAndAMissingClipLeaveItSilent()
    {
        var host = new GameHost();
        var s = Source(host, loop: true);
        s.Play();
        s.Stop();
        Assert.False(s.IsPlaying);
        s.Clip = null;
        // Playing with no clip is allowed: it neither throws nor counts as playing.
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ADeviceVoiceFollowsTheSourceAndTheListenerSwitch()
    {
        var host = new GameHost();
        var backend = new RecordingBackend();
        AudioSystem.Of(host).Backend = backend;
        var s = Source(host, loop: true);
        s.Volume = 0.5f;
        s.Play();
        var voice = Assert.Single(backend.Voices);
        Assert.Equal(0.5f, voice.Volume);
        voice.IsPlaying = false; // the device finished the clip: a loop starts it again
        host.Step(1f / 60f);
        // One play came from Play and the second from the step that found a looping voice stopped.
        Assert.Equal(2, voice.Plays);
        // Switching the listener off mutes the voice at the next step; the source itself is left
        // alone.
        host.FindFirst<AudioListener>()!.Enabled = false;
        host.Step(1f / 60f);
        Assert.Equal(0f, voice.Volume);
        s.Owner.Destroy();
        // The voice is checked after a step, because destroying an object takes effect while a
        // frame runs.
        host.Step(1f / 60f);
        Assert.True(voice.Disposed);
    }

    [Theory]
    [InlineData(AudioChannel.Sound, 0.8f)]
    [InlineData(AudioChannel.Music, 0.3f)]
    public void EachSourceFollowsThePlayersVolumeForItsChannel(AudioChannel channel, float expected)
    {
        var host = new GameHost();
        var backend = new RecordingBackend();
        var audio = AudioSystem.Of(host);
        audio.Backend = backend;
        // The two channels get different volumes, so a source that followed the wrong one would
        // fail.
        audio.SoundVolume = 0.8f;
        audio.MusicVolume = 0.3f;
        var s = Source(host, loop: true);
        s.Channel = channel;
        s.Play();
        Assert.Equal(expected, Assert.Single(backend.Voices).Volume, 4);

        audio.SoundVolume = audio.MusicVolume = float.NaN; // a damaged setting plays at full volume, never silently broken
        // A changed player volume must reach a voice that is already playing by the next step.
        host.Step(1f / 60f);
        Assert.Equal(1f, backend.Voices[0].Volume, 4);
    }

    [Fact]
    public void SwitchingTheSourceOffStopsIt()
    {
        var host = new GameHost();
        var s = Source(host, loop: true);
        s.Play();
        s.Enabled = false;
        // No step is run in between: switching off takes effect at once.
        Assert.False(s.IsPlaying);
    }
}
