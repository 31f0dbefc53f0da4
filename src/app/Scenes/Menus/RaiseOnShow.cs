using Host;

namespace App.Scenes.Menus;

/// <summary>
/// Moves its object to the end of its parent's children whenever it is shown, so a dialog is drawn over
/// (and takes the pointer before) every widget built after it, and the screen behind cannot be used.
/// </summary>
public sealed class RaiseOnShow : Component
{
    protected override void OnEnabled()
    {
        if (Owner.Parent is { } parent) Owner.SiblingIndex = parent.Children.Count;
    }
}
