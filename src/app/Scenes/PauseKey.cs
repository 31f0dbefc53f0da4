using Host;

namespace App.Scenes;

/// <summary>
/// The pause key stops game time and shows a notice; pressed again it gives back the time scale the game had,
/// so a level paused in slow motion or while frozen before its countdown resumes as it was.
/// </summary>
public sealed class PauseKey : Component
{
    private float _scaleBeforePause = 1f;

    public UiText? Notice { get; set; }

    public bool Paused { get; private set; }

    protected override void OnStart()
    {
        if (Notice != null) Notice.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (Host.Input.PausePressed) Toggle();
    }

    public void Toggle()
    {
        Paused = !Paused;
        if (Paused) _scaleBeforePause = Time.TimeScale;
        Time.TimeScale = Paused ? 0f : _scaleBeforePause;
        if (Notice != null) Notice.Enabled = Paused;
    }

    protected override void OnDestroyed()
    {
        if (Paused) Time.TimeScale = _scaleBeforePause;
    }
}
