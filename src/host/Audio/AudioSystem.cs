using System.Runtime.CompilerServices;

namespace Host;

/// <summary>Per-host sound state: the backend (null headless) and the master volume the listener switch gates.</summary>
public sealed class AudioSystem
{
    private static readonly ConditionalWeakTable<GameHost, AudioSystem> PerHost = new();

    public static AudioSystem Of(GameHost host) => PerHost.GetValue(host, static _ => new AudioSystem());

    public IAudioBackend? Backend { get; set; }

    /// <summary>0..1, multiplied into every source.</summary>
    public float MasterVolume { get; set; } = 1f;

    private float _sound = 1f, _music = 1f;

    /// <summary>0..1, multiplied into sources that play effects (the player's sound volume).</summary>
    public float SoundVolume
    {
        get => _sound;
        set => _sound = Volume01(value);
    }

    /// <summary>0..1, multiplied into sources that play music (the player's music volume).</summary>
    public float MusicVolume
    {
        get => _music;
        set => _music = Volume01(value);
    }

    public float VolumeOf(AudioChannel channel) => channel == AudioChannel.Music ? _music : _sound;

    private static float Volume01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Enabled listeners in the scene, counted as they switch on and off.</summary>
    internal int ListenersOn { get; set; }
}
