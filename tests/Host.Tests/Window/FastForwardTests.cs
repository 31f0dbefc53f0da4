using Host;

namespace Host.Tests.Window;

public class FastForwardTests
{
    private sealed class CountingRenderer : IRenderer
    {
        public List<long> DrawnFrames { get; } = new();
        public void Render(GameHost host) => DrawnFrames.Add(host.Time.FrameCount);
    }

    /// <summary>A device whose pause key, fullscreen key and wheel are down on every read, as a key held through one shown frame is.</summary>
    private sealed class EveryReadPressed : IInputDevice
    {
        public int Reads { get; private set; }

        public void Sample(InputState state, float realDelta)
        {
            Reads++;
            state.PausePressed = true;
            state.FullscreenPressed = true;
            state.ScrollWheel = 1f;
            state.Throttle = 1f;
        }
    }

    private sealed class PressCounter : Component
    {
        public int Pauses, Fullscreens, Throttled;
        public float Wheel;

        protected override void OnFrame()
        {
            if (Host.Input.PausePressed) Pauses++;
            if (Host.Input.FullscreenPressed) Fullscreens++;
            if (Host.Input.Throttle > 0f) Throttled++;
            Wheel += Host.Input.ScrollWheel;
        }
    }

    private static (GameHost Host, CountingRenderer Renderer, EveryReadPressed Device, PressCounter Counter) SpedUpHost()
    {
        var host = new GameHost();
        var renderer = new CountingRenderer();
        var device = new EveryReadPressed();
        host.Renderer = renderer;
        host.InputDevice = device;
        var counter = host.CreateObject("counter").AddComponent<PressCounter>();
        return (host, renderer, device, counter);
    }

    [Fact]
    public void AGroupRunsFixedFramesDrawsOnlyItsLastAndCountsOnePressOnce()
    {
        var (host, renderer, device, counter) = SpedUpHost();
        var fast = new FastForward(new ManualClock());

        int run = fast.RunGroup(host, 5, () => true);

        Assert.Equal(5, run);
        Assert.Equal(5, host.Time.FrameCount);
        Assert.Equal(5 * (double)FastForward.FrameTime, host.Time.UnscaledSinceStart, 6);
        Assert.Equal(new long[] { 5 }, renderer.DrawnFrames);
        // Held controls reach every frame; what is pressed once per shown frame reaches one frame only.
        Assert.Equal(5, device.Reads);
        Assert.Equal(5, counter.Throttled);
        Assert.Equal((1, 1, 1f), (counter.Pauses, counter.Fullscreens, counter.Wheel));
        // The host has its renderer and devices back for the next shown frame.
        Assert.Same(renderer, host.Renderer);
        Assert.Same(device, host.InputDevice);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void AGroupStopsBeforeTheNextFrameOnceItMayNotGoOn(int allowed)
    {
        var (host, renderer, _, _) = SpedUpHost();
        var fast = new FastForward(new ManualClock());

        int run = fast.RunGroup(host, 8, () => host.Time.FrameCount < allowed);

        Assert.Equal(allowed, run);
        Assert.Equal(allowed, host.Time.FrameCount);
        // Cut short, the group draws nothing: what comes next (an ad, the menus) draws the window.
        Assert.Equal(allowed == 8 ? new long[] { 8 } : [], renderer.DrawnFrames);
        Assert.Same(renderer, host.Renderer);
    }

    [Fact]
    public void TheClockForNormalFramesLeavesOutTheTimeSpentInGroups()
    {
        var wall = new ManualClock();
        var host = new GameHost();
        var fast = new FastForward(wall);
        host.Tick(fast.FrameClock);
        wall.Advance(0.02);
        host.Tick(fast.FrameClock);
        Assert.Equal(0.02f, host.Time.UnscaledDeltaTime, 5);

        // A group that takes the wall clock 15 s: the first normal frame after it is one frame long, not 15 s.
        fast.RunGroup(host, 2, () => { wall.Advance(15); return true; });
        wall.Advance(0.03);
        host.Tick(fast.FrameClock, float.MaxValue);

        Assert.Equal(0.03f, host.Time.UnscaledDeltaTime, 3);
    }
}
