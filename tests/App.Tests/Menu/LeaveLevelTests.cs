/*
 * Plays a chase level to its result on autopilot, clicks one end-screen button and steps the host
 * until the old level is gone, with the selected car stored before the load.
 */
using App.Scenes;
using Game;
using Host;

namespace App.Tests.Menu;

/// <summary>An ended level offers the way out: the map screen or the same level again, never the first screen.</summary>
public class LeaveLevelTests
{
    [Theory]
    [InlineData("MapButton", "Maps")]
    [InlineData("AgainButton", "Chase")]
    public void TheEndScreenButtonsLeaveTheEndedLevel(string button, string scene)
    {
        var host = new GameHost();
        host.Random.Reseed(1);
        host.Scenes.List = SceneCatalog.Create();
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt(SaveKeys.SelectedCar, 0);
        host.Scenes.Load(ChaseLevel.SceneName);
        // Capped at 36,000 steps, ten minutes at 60 a second, so a run without a result fails the
        // next assert instead of hanging.
        for (int i = 0; i < 60 * 60 * 10 && host.RunResult == null; i++) host.Step(1f / 60f);
        Assert.NotNull(host.RunResult);
        var ended = host.FindFirst<GameOver>()!;

        var leave = host.FindAll<UiButton>().Single(b => b.Owner.Name == button && b.Owner.ActiveInHierarchy);
        leave.Click();
        // Waits on the old level's component, because for AgainButton the scene name is Chase both
        // before and after.
        for (int i = 0; i < 120 && ended.IsLive(); i++) host.Step(1f / 60f);

        Assert.Equal(scene, host.Scenes.ActiveName);
        Assert.False(ended.IsLive());
        Assert.Equal(1f, host.Time.TimeScale);
    }
}
