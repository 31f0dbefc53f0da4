using App.Scenes.Levels;
using App.Scenes.Shell;
using Host;

namespace App.Scenes;

/// <summary>
/// The game's scene list, in order: the splash (where a normal start begins), the garage, the map screen,
/// then the levels by level number, then the free-drive showroom.
/// </summary>
public static class SceneCatalog
{
    public const int SplashScene = 0;
    public const int GarageScene = 1;
    public const int MapScene = 2;
    public const int FirstLevelScene = 3;

    /// <summary>The scene number of level <paramref name="numLevel"/> (0 is the first map's chase level).</summary>
    public static int LevelSceneIndex(int numLevel) => FirstLevelScene + numLevel;

    /// <summary>Whether scene <paramref name="index"/> is one of the levels.</summary>
    public static bool IsLevel(int index) => index >= FirstLevelScene && index < FirstLevelScene + LevelCatalog.Levels.Count;

    /// <summary>The scene of the level after <paramref name="numLevel"/>, or null after the last level.</summary>
    public static int? NextLevelScene(int numLevel) =>
        numLevel + 1 < LevelCatalog.Levels.Count ? LevelSceneIndex(numLevel + 1) : null;

    public static SceneList Create()
    {
        var list = new SceneList()
            .Add(Splash.SceneName, Splash.Build)
            .Add(Menus.GarageScreen.SceneName, Menus.GarageScreen.Build)
            .Add(Menus.MapScreen.SceneName, Menus.MapScreen.Build);
        foreach (var level in LevelCatalog.Levels) list.Add(level.Name, level.Steps, level.Build);
        return list.Add(Showroom.SceneName, Showroom.Build);
    }
}
