using System.Collections;
using Host;

namespace Game;

/// <summary>Starts a race: puts the game back at normal speed, waits half a second and pops up "GO".</summary>
public sealed class Countdown : Component
{
    public ObjectTemplate? expandingMessages;
    public SceneObject? canvas;

    private const float GoDelaySeconds = 0.5f;

    private TimedRoutine? _countdown;
    private Wait? _goDelay;

    // The countdown waits hidden until the level is handed over; its "GO", its routine and its wait are made
    // with the level, so the hand-over makes nothing.
    protected override void OnCreate()
    {
        if (expandingMessages != null) ExpandingMessages.Prepare(Host, expandingMessages, 1, canvas);
        _goDelay = Wait.Seconds(GoDelaySeconds);
        _countdown = PrepareRoutine(CountdownIE());
    }

    protected override void OnStart() => StartRoutine(_countdown!);

    private IEnumerator CountdownIE()
    {
        Time.TimeScale = 1f;
        yield return _goDelay;
        ShowExpandingMessage("GO");
    }

    public void ShowExpandingMessage(string msg)
    {
        if (expandingMessages != null) ExpandingMessages.Show(Host, expandingMessages, canvas, msg);
    }
}
