namespace Host;

/// <summary>The ears of the scene: while no enabled listener exists every source is silent.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The volume sources play at: the master volume while an enabled listener exists, else 0.</summary>
    public static float VolumeOf(GameHost host) =>
        AudioSystem.Of(host).ListenersOn > 0 ? AudioSystem.Of(host).MasterVolume : 0f;

    protected internal override void OnEnabled() => AudioSystem.Of(Host).ListenersOn++;

    protected internal override void OnDisabled() => AudioSystem.Of(Host).ListenersOn--;
}
