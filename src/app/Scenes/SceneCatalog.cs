using Host;

namespace App.Scenes;

/// <summary>The game's scene list, in order; scene 0 is where a normal start begins.</summary>
public static class SceneCatalog
{
    public static SceneList Create() => new SceneList()
        .Add("Splash", StartMenu.Build)
        .Add("Showroom", Showroom.Build)
        .Add(ChaseLevel.SceneName, ChaseLevel.Build);
}
