/*
 * Checks PauseKey on its own in a bare host, with a text as its notice and no scene loaded.
 */
using App.Scenes;
using Host;

namespace App.Tests.Menu;

public class PauseKeyTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void PausingStopsTimeAndResumingGivesBackTheScaleItHad(float scale)
    {
        var host = new GameHost();
        var notice = host.CreateObject("notice").AddComponent<UiText>();
        var pause = host.CreateObject("pause").AddComponent<PauseKey>();
        pause.Notice = notice;
        host.Step(1f / 60f);
        // Set before the first press, since this is the scale resuming must restore; the 0 row
        // shows that an already stopped clock stays stopped.
        host.Time.TimeScale = scale;

        Press(host);
        Assert.True(pause.Paused);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(notice.Enabled);
        host.StepFrames(10);
        Assert.Equal(0f, host.Time.TimeScale);

        Press(host);
        Assert.False(pause.Paused);
        Assert.Equal(scale, host.Time.TimeScale);
        Assert.False(notice.Enabled);
    }

    private static void Press(GameHost host)
    {
        // Up for a single step and then lowered, so each call counts as one press.
        host.Input.PausePressed = true;
        host.Step(1f / 60f);
        host.Input.PausePressed = false;
    }
}
