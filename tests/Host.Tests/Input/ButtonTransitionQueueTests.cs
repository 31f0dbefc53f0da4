using System.Numerics;

namespace Host.Tests.Input;

public sealed class ButtonTransitionQueueTests
{
    // Each frame: the transitions the window system reported since the last frame ("d" press, "u" release),
    // then "/" and the button's state at the frame ("d" or "u"); the expected states handed out, one per frame.
    [Theory]
    [InlineData("du/u /u", "du")]                          // a click inside one frame: down for a frame, then up
    [InlineData("du/u dudu/u /u /u /u /u", "dududu")]      // then a double click inside one frame
    [InlineData("d/d /d /d u/u", "dddu")]                  // a slow click: the queue agrees with the device
    [InlineData("/d /d /u", "ddu")]                        // nothing queued (no raw events here): the device's state holds
    [InlineData("d/d ud/d /d", "dud")]                     // released and pressed again between two frames while held
    [InlineData("dd/d uu/u /u", "duu")]                    // repeats change nothing
    public void EveryReportedTransitionReachesAFrameInOrder(string frames, string expected)
    {
        var queue = new ButtonTransitionQueue();
        var handedOut = "";
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split('/');
            foreach (var t in parts[0]) queue.Add(t == 'd');
            handedOut += queue.Next(current: parts[1] == "d") ? 'd' : 'u';
        }

        Assert.Equal(expected, handedOut);
    }

    /// <summary>A mouse whose press and release both arrive between two frames, as a touchpad tap does.</summary>
    private sealed class QuickClickMouse : IInputDevice
    {
        private readonly TouchEmulator _touches = new();
        private readonly ButtonTransitionQueue _left = new();
        public Vector2 At;

        public void ClickBetweenFrames()
        {
            _left.Add(true);
            _left.Add(false);
        }

        public void Sample(InputState state, float realDelta) =>
            state.SetTouches(_touches.Update(At, _left.Next(current: false), secondFinger: false));
    }

    [Fact]
    public void AClickShorterThanAFrameClicksTheButtonUnderIt()
    {
        var mouse = new QuickClickMouse { At = new Vector2(640, 360) };
        var host = new GameHost { InputDevice = mouse };
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var obj = canvas.CreateChild("Button");
        obj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(640, 360), new Vector2(200, 80), new Vector2(0.5f, 0.5f));
        obj.AddComponent<UiImage>();
        int clicks = 0;
        obj.AddComponent<UiButton>().OnClick += () => clicks++;
        host.StepFrames(2);

        mouse.ClickBetweenFrames();
        host.StepFrames(3);

        Assert.Equal(1, clicks);
    }
}
