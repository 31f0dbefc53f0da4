using Game;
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

    /// <summary>The map the button leads into.</summary>
    public int map;

    /// <summary>The buttons in its row, moved along by <see cref="shift"/> while it is hidden so the row stays centred.</summary>
    public SceneObject[] others = [];
    public float shift;

    protected override void OnFrame()
    {
        if (button == null) return;
        bool open = LevelManager.IsOpenIn(Prefs, map);
        if (button.ActiveSelf == open) return;
        button.SetActive(open);
        float by = open ? -shift : shift;
        foreach (var other in others)
            if (other.IsLive()) other.LocalPosition += new System.Numerics.Vector3(by, 0f, 0f);
    }
}
