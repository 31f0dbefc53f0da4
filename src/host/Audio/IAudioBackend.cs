namespace Host;

/// <summary>Plays clips for <see cref="AudioSource"/>s; the window run plugs in the sound device, headless hosts have none.</summary>
public interface IAudioBackend
{
    /// <summary>A voice for one source; null when there is no device (the source then keeps time by itself).</summary>
    IAudioVoice? CreateVoice(AudioClip clip);

    /// <summary>Whether anything given to it can be heard: false for a device that failed to open.</summary>
    bool CanPlay => true;
}

public interface IAudioVoice : IDisposable
{
    void Play();
    void Stop();
    bool IsPlaying { get; }
    void SetVolume(float volume);
    void SetPitch(float pitch);
}
