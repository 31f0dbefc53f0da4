/*
 * Drives touches through a real GameHost to check which UI element receives them and when a button
 * clicks. A test queues touches on ScriptedTouches, then steps the host; the host samples the
 * device, and the resulting clicks are counted by the Fixture. Touches must be queued before the
 * steps that consume them, one list to a frame. Positions are screen pixels with y down, which
 * Fixture.Widget converts for the canvas.
 */
using System.Numerics;

namespace Host.Tests.Ui;

/// <summary>Touches delivered through the host's input device reach the topmost element and click buttons.</summary>
public sealed class PointerEventTests
{
    /// <summary>Plays one scripted list of touches per frame, as a real device would report them.</summary>
    private sealed class ScriptedTouches : IInputDevice
    {
        private readonly Queue<Touch[]> _frames = new();
        public void Then(params Touch[] touches) => _frames.Enqueue(touches);
        /// <summary>
        /// Once the script runs out, the device reports an empty list, so extra frames mean that no
        /// finger is down.
        /// </summary>
        public void Sample(InputState state, float realDelta) => state.SetTouches(_frames.Count > 0 ? _frames.Dequeue() : []);
    }

    private sealed class Fixture
    {
        public readonly GameHost Host;
        public readonly ScriptedTouches Device = new();
        public readonly SceneObject Canvas;
        public readonly UiButton Button;
        public int Clicks;

        public Fixture(MemoryLogSink? log = null)
        {
            Host = new GameHost(HostServices.InMemory(log));
            Host.InputDevice = Device;
            Canvas = Host.CreateObject("Canvas");
            Canvas.AddComponent<UiCanvas>(); // 1280x720 reference on the default 1280x720 screen: units are pixels
            Button = Widget("Button", new Vector2(640, 360), new Vector2(200, 80)).AddComponent<UiButton>();
            // This handler is attached first, so tests that add further actions start from one
            // count per click.
            Button.OnClick += () => Clicks++;
        }

        /// <summary>An image centred on a screen point (y down), anchored to the canvas's bottom-left.</summary>
        public SceneObject Widget(string name, Vector2 screenCentre, Vector2 size, SceneObject? parent = null)
        {
            var obj = (parent ?? Canvas).CreateChild(name);
            // Canvas y runs upwards from the bottom edge, so a screen centre of (200, 600) is
            // placed at (200, 120). The half pivot makes that point the middle of the widget.
            obj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(screenCentre.X, 720 - screenCentre.Y), size, new Vector2(0.5f, 0.5f));
            obj.AddComponent<UiImage>();
            return obj;
        }

        public void Tap(Vector2 down, Vector2 up)
        {
            Device.Then(new Touch(0, TouchPhase.Began, down, Vector2.Zero));
            // The middle frame lies halfway, with half the distance as its delta: from (640, 360)
            // to (100, 100) it is at (370, 230) with delta (-270, -130).
            Device.Then(new Touch(0, TouchPhase.Moved, (down + up) / 2, (up - down) / 2));
            Device.Then(new Touch(0, TouchPhase.Ended, up, Vector2.Zero));
            // Three frames use up the touches, and a fourth runs with none.
            Host.StepFrames(4);
        }
    }

    /// <summary>
    /// The names are matched by the switch in the test below. "tap on the button" has no case of
    /// its own and takes the default branch, as would a misspelt name, so both places must be
    /// changed together.
    /// </summary>
    public static TheoryData<string, int> Scenarios => new()
    {
        { "tap on the button", 1 },
        { "press on it, release off it", 0 },
        { "press off it, release on it", 0 },
        { "button switched off", 0 },
        { "group above it not interactable", 0 },
        { "an image drawn over it", 0 },
        { "the image over it lets touches through", 1 },
        { "a decoration over it that takes no pointers", 1 },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void ATapClicksOnlyTheTopmostInteractableButton(string scenario, int expectedClicks)
    {
        var f = new Fixture();
        var centre = new Vector2(640, 360);
        var outside = new Vector2(100, 100);
        switch (scenario)
        {
            case "press on it, release off it": f.Tap(centre, outside); break;
            case "press off it, release on it": f.Tap(outside, centre); break;
            case "button switched off": f.Button.Interactable = false; f.Tap(centre, centre); break;
            case "group above it not interactable":
                f.Canvas.AddComponent<UiGroup>().Interactable = false;
                f.Tap(centre, centre);
                break;
            case "an image drawn over it":
                // The cover is a later child of the same canvas and spans the tapped centre, so it
                // lies above the button and takes the touch, although it has no click action.
                f.Widget("Cover", centre, new Vector2(50, 50));
                f.Tap(centre, centre);
                break;
            case "the image over it lets touches through":
                // The filter rejects every point, so the image stays visible but the touch passes
                // to the button beneath. The next case gets the same result by switching
                // RaycastTarget off.
                f.Widget("Cover", centre, new Vector2(50, 50)).GetComponent<UiImage>()!.HitTestFilter = (_, _) => false;
                f.Tap(centre, centre);
                break;
            case "a decoration over it that takes no pointers":
                f.Widget("Cover", centre, new Vector2(50, 50)).GetComponent<UiImage>()!.RaycastTarget = false;
                f.Tap(centre, centre);
                break;
            default: f.Tap(centre, centre); break;
        }
        Assert.Equal(expectedClicks, f.Clicks);
    }

    [Fact]
    public void AChildImageOfAButtonPressesThatButton()
    {
        var f = new Fixture();
        // The icon is the topmost image at the tapped point but has no button itself, so the press
        // must travel up to its parent.
        f.Widget("Icon", new Vector2(640, 360), new Vector2(20, 20), parent: f.Button.Owner);
        f.Tap(new Vector2(640, 360), new Vector2(640, 360));
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void AFailingClickActionIsLoggedAndTheOtherActionsStillRun()
    {
        var log = new MemoryLogSink();
        var f = new Fixture(log);
        f.Button.OnClick += () => throw new InvalidOperationException("boom");
        f.Button.OnClick += () => f.Clicks += 10;
        f.Tap(new Vector2(640, 360), new Vector2(640, 360));
        // One from the fixture's own action plus ten from the action after the throwing one; a
        // total of 1 would mean that the exception cut the rest off.
        Assert.Equal(11, f.Clicks);
        Assert.Contains(log.Errors, e => e.Contains("click action of button 'Button' failed") && e.Contains("boom"));
    }

    [Fact]
    public void TwoFingersPressTwoButtonsAtOnce()
    {
        var f = new Fixture();
        var other = f.Widget("Other", new Vector2(200, 600), new Vector2(100, 100)).AddComponent<UiButton>();
        f.Device.Then(new Touch(0, TouchPhase.Began, new Vector2(640, 360), Vector2.Zero), new Touch(1, TouchPhase.Began, new Vector2(200, 600), Vector2.Zero));
        f.Host.Step(1f / 60f);
        Assert.True(f.Button.IsPressed);
        Assert.True(other.IsPressed);
        // Finger 1 lifts while finger 0 rests, so the release must be matched by finger id and
        // leave the first button pressed.
        f.Device.Then(new Touch(0, TouchPhase.Stationary, new Vector2(640, 360), Vector2.Zero), new Touch(1, TouchPhase.Ended, new Vector2(200, 600), Vector2.Zero));
        f.Host.Step(1f / 60f);
        Assert.True(f.Button.IsPressed);
        Assert.False(other.IsPressed);
    }
}
