using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>
/// Hides race controls once the level is over: the end screen has its own buttons, and a control left
/// over it would still act on the finished race (the light button would switch the stopped lights back on).
/// </summary>
public sealed class HideOnLevelEnd : Component
{
    public GameOver? results;
    public SceneObject[] hidden = [];

    protected override void OnFrame()
    {
        if (results is not { finish: true }) return;
        foreach (var obj in hidden)
            if (obj.IsLive() && obj.ActiveSelf) obj.SetActive(false);
    }
}
