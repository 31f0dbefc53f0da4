namespace Host;

/// <summary>
/// Plays a clip at its object. Without a sound device it still keeps time, so <see cref="IsPlaying"/> turns
/// false when a one-shot clip would have ended and game logic behaves the same with or without sound.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private double _startedAt;
    private bool _playing;
    private float _volume = 1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip) return;
            Stop();
            DropVoice();
            _clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Which of the player's volumes this source follows.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Sound;
    public bool PlayOnStart { get; set; }
    public float Pitch { get; set; } = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying
    {
        get
        {
            if (!_playing) return false;
            if (Loop || _clip == null) return _playing;
            if (_voice != null) return _voice.IsPlaying;
            return Host.Time.UnscaledSinceStart - _startedAt < _clip.Length / Math.Max(0.01f, Pitch);
        }
    }

    /// <summary>Starts the clip from its beginning; without a clip it does nothing.</summary>
    public void Play()
    {
        if (_clip == null) return;
        _playing = true;
        _startedAt = Host.Time.UnscaledSinceStart;
        var voice = Voice();
        if (voice == null) return;
        ApplyMix(voice);
        voice.Play();
    }

    public void Stop()
    {
        _playing = false;
        _voice?.Stop();
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnFrame()
    {
        if (!_playing || _voice == null) return;
        ApplyMix(_voice);
        if (Loop && !_voice.IsPlaying) _voice.Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => DropVoice();

    private IAudioVoice? Voice()
    {
        if (_voice != null || _clip == null) return _voice;
        _voice = AudioSystem.Of(Host).Backend?.CreateVoice(_clip);
        return _voice;
    }

    private void ApplyMix(IAudioVoice voice)
    {
        voice.SetVolume(Volume * AudioListener.VolumeOf(Host) * AudioSystem.Of(Host).VolumeOf(Channel));
        voice.SetPitch(Math.Clamp(Pitch, 0.05f, 4f));
    }

    /// <summary>Lets go of the device voice (the device is closing); the source keeps its state.</summary>
    internal void ReleaseVoice() => DropVoice();

    private void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
