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

    /// <summary>Enabled listeners in the scene, counted as they switch on and off.</summary>
    internal int ListenersOn { get; set; }
}
