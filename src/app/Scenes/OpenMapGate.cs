using Host;

namespace App.Scenes;

/// <summary>
/// Shows a button only while a map is open: the win screen's NEXT leads on only where the map screen would
/// let the player in, so a map locked again from the map screen stays locked. It watches from the screen the
/// button sits on, because the first win of a level opens the next map just after the screen is shown.
/// </summary>
public sealed class OpenMapGate : Component
{
    public SceneObject? button;

    /// <summary>The save key that opens the map; none for the first map, which is always open.</summary>
    public string? openKey;

    protected override void OnFrame()
    {
        if (button == null) return;
        bool open = openKey == null || Prefs.GetInt(openKey, 0) != 0;
        if (button.ActiveSelf != open) button.SetActive(open);
    }
}
