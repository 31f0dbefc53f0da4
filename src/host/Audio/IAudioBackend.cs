namespace Host;

/// <summary>Plays clips for <see cref="AudioSource"/>s; the window run plugs in the sound device, headless hosts have none.</summary>
public interface IAudioBackend
{
    /// <summary>A voice for one source; null when there is no device (the source then keeps time by itself).</summary>
    IAudioVoice? CreateVoice(AudioClip clip);
}

public interface IAudioVoice : IDisposable
{
    void Play();
    void Stop();
    bool IsPlaying { get; }
    void SetVolume(float volume);
    void SetPitch(float pitch);
}
