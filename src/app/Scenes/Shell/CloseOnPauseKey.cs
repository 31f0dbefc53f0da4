using Host;

namespace App.Scenes.Shell;

/// <summary>
/// Lets the pause key (Escape) answer a menu dialog or panel the way its close button does: a player who
/// opened it by mistake backs out with the key as well as with the mouse.
/// </summary>
public sealed class CloseOnPauseKey : Component
{
    /// <summary>What closing does; without one the object is simply hidden.</summary>
    public Action? close;

    protected override void OnFrame()
    {
        if (!Host.Input.PausePressed) return;
        if (close != null) close();
        else Owner.SetActive(false);
    }
}
