namespace Host;

/// <summary>The ears of the scene: while no enabled listener exists every source is silent.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The volume sources play at: the master volume while an enabled listener exists, else 0.</summary>
    public static float VolumeOf(GameHost host)
    {
        foreach (var l in host.FindAll<AudioListener>())
            if (l.IsActiveAndEnabled) return AudioSystem.Of(host).MasterVolume;
        return 0f;
    }
}
