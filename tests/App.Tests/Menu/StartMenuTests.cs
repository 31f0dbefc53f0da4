/*
 * Clicks the choices of the start menu and checks the stored car and the scene that loads. The
 * scene list holds the menu first, so Load(0) opens it, followed by the scenes the choices lead
 * to.
 */
using App.Scenes;
using Game;
using Host;

namespace App.Tests.Menu;

public class StartMenuTests
{
    /// <summary>The old start menu followed by the scenes its buttons name.</summary>
    private static SceneList MenuAndItsScenes() =>
        new SceneList().Add("Menu", StartMenu.Build).Add(ChaseLevel.SceneName, ChaseLevel.Build).Add("Showroom", Showroom.Build);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void AChoiceSavesItsCarAndLoadsItsLevel(int choice, int expectedCar)
    {
        var host = new GameHost();
        host.Scenes.List = MenuAndItsScenes();
        host.Scenes.Load(0);
        // Neither row expects 6, so the assert passes only if the click itself wrote the car.
        host.Prefs.SetInt(SaveKeys.SelectedCar, 6);

        host.FindObject($"Choice{choice}")!.GetComponent<UiButton>()!.Click();
        // The click only asks for the scene; one step is enough to make it active.
        host.Step(1f / 60f);

        Assert.Equal(expectedCar, host.Prefs.GetInt(SaveKeys.SelectedCar));
        Assert.Equal(StartMenu.Choices[choice].Scene, host.Scenes.ActiveName);
    }

    [Fact]
    public void TheShowroomChoiceKeepsTheSelectedCar()
    {
        var host = new GameHost();
        host.Scenes.List = MenuAndItsScenes();
        host.Scenes.Load(0);
        // Set after the menu has loaded and just before the click, so a choice that wrote any
        // other car would show.
        host.Prefs.SetInt(SaveKeys.SelectedCar, 3);

        host.FindObject("Choice2")!.GetComponent<UiButton>()!.Click();
        host.Step(1f / 60f);

        Assert.Equal(3, host.Prefs.GetInt(SaveKeys.SelectedCar));
        Assert.Equal("Showroom", host.Scenes.ActiveName);
    }
}
