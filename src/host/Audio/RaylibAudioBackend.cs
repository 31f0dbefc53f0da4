using Raylib_cs;

namespace Host;

/// <summary>
/// The sound device through the window library. When the device cannot open (no sound card, no server) it
/// says so once in the log and hands out no voices, so the game runs on silently.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly bool _ready;

    public RaylibAudioBackend(Log log)
    {
        _ready = QuietSoundStartup.OpenDevice();
        log.Info(_ready ? "sound device open" : "no sound device here; the game runs without sound");
    }

    public bool CanPlay => _ready;

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (!_ready || clip.Samples.Length == 0) return null;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples into its own buffer, so the pinned array may go after this call.
            return new Voice(Raylib.LoadSoundFromWave(wave));
        }
    }


    public void Dispose()
    {
        if (_ready) Raylib.CloseAudioDevice();
    }

    private sealed class Voice : IAudioVoice
    {
        private Sound _sound;
        private bool _disposed;

        public Voice(Sound sound) => _sound = sound;

        public bool IsPlaying => !_disposed && Raylib.IsSoundPlaying(_sound);
        public void Play() { if (!_disposed) Raylib.PlaySound(_sound); }
        public void Stop() { if (!_disposed) Raylib.StopSound(_sound); }
        public void SetVolume(float volume) { if (!_disposed) Raylib.SetSoundVolume(_sound, volume); }
        public void SetPitch(float pitch) { if (!_disposed) Raylib.SetSoundPitch(_sound, pitch); }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.UnloadSound(_sound);
        }
    }
}
