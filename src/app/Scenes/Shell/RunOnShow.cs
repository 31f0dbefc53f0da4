using Host;

namespace App.Scenes.Shell;

/// <summary>Runs an action each time its object is shown: binds a screen's appearance to an action.</summary>
public sealed class RunOnShow : Component
{
    public Action? action;

    protected override void OnEnabled() => action?.Invoke();
}
