using App.Scenes;
using Game;
using Host;

namespace App.Tests.Levels;

/// <summary>The ways out of a won level: NEXT leads only where the map screen would let the player go.</summary>
public sealed class EndScreenTests
{
    [Theory]
    [InlineData(1, "", true)] // the first win of the lap race opens the next map
    [InlineData(1, "FirstPlay1,OpenLevel1=0", false)] // won before, maps locked again since
    [InlineData(0, "FirstPlay0", true)] // the next level is on the same, always open map
    [InlineData(3, "FirstPlay3,OpenLevel1,OpenLevel2", true)]
    [InlineData(3, "FirstPlay3,OpenLevel1", false)]
    public void NextIsOfferedOnlyWhenTheNextLevelsMapIsOpen(int numLevel, string stored, bool offered)
    {
        var host = new GameHost();
        host.Random.Reseed(3);
        foreach (var entry in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            host.Prefs.SetInt(parts[0], parts.Length > 1 ? int.Parse(parts[1]) : 1);
        }
        host.Prefs.SetInt(SaveKeys.SelectedCar, 0);
        host.Scenes.List = SceneCatalog.Create();
        host.Scenes.Load(SceneCatalog.LevelSceneIndex(numLevel));
        host.StepFrames(3);

        host.FindFirst<GameOver>()!.GameOverF(1, true);
        host.StepFrames(2);

        var win = host.FindObject("WinScreen")!;
        Assert.True(win.ActiveInHierarchy);
        Assert.Equal(offered, win.FindDescendant("NextButton")!.ActiveInHierarchy);
        Assert.True(win.FindDescendant("MapButton")!.ActiveInHierarchy);
        Assert.True(win.FindDescendant("AgainButton")!.ActiveInHierarchy);
        var row = new[] { "MapButton", "AgainButton", "NextButton" }.Select(win.FindDescendant)
            .Where(b => b!.ActiveInHierarchy).Select(b => b!.GetComponent<UiRect>()!.ScreenRect).ToList();
        float rowMiddle = (row.Min(r => r.TopLeft.X) + row.Max(r => r.TopLeft.X + r.Size.X)) / 2f;
        var (panelTopLeft, panelSize) = win.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(panelTopLeft.X + panelSize.X / 2f, rowMiddle, 0.5f);
    }
}
