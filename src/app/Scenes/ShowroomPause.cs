using Host;

namespace App.Scenes;

/// <summary>The pause key stops and restarts game time and shows a notice while paused.</summary>
public sealed class ShowroomPause : Component
{
    public UiText? Notice { get; set; }

    public bool Paused { get; private set; }

    protected override void OnStart()
    {
        if (Notice != null) Notice.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (!Host.Input.PausePressed) return;
        Paused = !Paused;
        Time.TimeScale = Paused ? 0f : 1f;
        if (Notice != null) Notice.Enabled = Paused;
    }

    protected override void OnDestroyed()
    {
        if (Paused) Time.TimeScale = 1f;
    }
}
