using System.Collections;
using Host;

namespace Game;

/// <summary>Starts a race: puts the game back at normal speed, waits half a second and pops up "GO".</summary>
public sealed class Countdown : Component
{
    public ObjectTemplate? expandingMessages;
    public SceneObject? canvas;

    private const float GoDelaySeconds = 0.5f;

    // The countdown waits hidden until the level is handed over; its "GO" is made with the level.
    protected override void OnCreate()
    {
        if (expandingMessages != null) ExpandingMessages.Prepare(Host, expandingMessages, 1);
    }

    protected override void OnStart() => StartRoutine(CountdownIE());

    private IEnumerator CountdownIE()
    {
        Time.TimeScale = 1f;
        yield return Wait.Seconds(GoDelaySeconds);
        ShowExpandingMessage("GO");
    }

    public void ShowExpandingMessage(string msg)
    {
        if (expandingMessages != null) ExpandingMessages.Show(Host, expandingMessages, canvas, msg);
    }
}
