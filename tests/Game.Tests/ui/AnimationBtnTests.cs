/*
 * Checks the timing of AnimationBtn: an optional delay, then the entrance clip, then the looping
 * idle clip. MapButton builds a host with one such button, and the tests step it at 60 frames a
 * second and watch which clip is playing. One test leaves the clips out and expects an error in
 * the log.
 */
using Host;

namespace Game.Tests;

public class AnimationBtnTests
{
    /// <summary>
    /// The returned animation is null when withAnimation is false, despite its type, so such a
    /// caller must not use it.
    /// </summary>
    private static (GameHost Host, UiAnimation Anim) MapButton(float waitSec, float introLength = 2f, bool withAnimation = true)
    {
        var host = new GameHost();
        var obj = host.CreateObject("Map 1");
        UiAnimation? anim = null;
        if (withAnimation)
        {
            anim = obj.AddComponent<UiAnimation>();
            anim.AddClip(new UiClip("MapBtns_1", introLength, (o, t) => o.LocalScale = new System.Numerics.Vector3(t / introLength)));
            anim.AddClip(new UiClip(AnimationBtn.IdleClip, 1f, (_, _) => { }, Loop: true));
        }
        obj.AddComponent<AnimationBtn>().waitSec = waitSec;
        return (host, anim!);
    }

    /// <summary>
    /// Gives up just short of ten seconds of frames; infinity then falls outside any expected range
    /// and fails the test.
    /// </summary>
    private static float SecondsUntilIdle(GameHost host, UiAnimation anim, float frame = 1f / 60f)
    {
        for (int i = 1; i < 60 * 10; i++)
        {
            host.Step(frame);
            if (anim.Playing?.Name == AnimationBtn.IdleClip) return i * frame;
        }
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(0f, 2f, 2f)]
    [InlineData(0.5f, 0.25f, 0.75f)]
    public void TheIdleClipFollowsTheDelayAndTheEntranceClip(float waitSec, float introLength, float expectedSeconds)
    {
        var (host, anim) = MapButton(waitSec, introLength);
        // Clip changes happen on whole frames, so up to two frames late is accepted but
        // practically nothing early.
        Assert.InRange(SecondsUntilIdle(host, anim), expectedSeconds - 0.001f, expectedSeconds + 2f / 60f);
    }

    [Fact]
    public void ADelayedButtonHoldsStillUntilItsTurnThenPlaysItsEntranceFromTheStart()
    {
        var (host, anim) = MapButton(waitSec: 1f);
        host.StepFrames(2, 1f / 60f);
        Assert.False(anim.IsPlaying);
        // Sixty frames make up the one-second delay, and the entrance may begin only on the 61st.
        // Its position is then at most a frame or so into two seconds, about 0.008.
        host.StepFrames(58, 1f / 60f);
        Assert.False(anim.IsPlaying);
        host.Step(1f / 60f);
        Assert.Equal("MapBtns_1", anim.Playing?.Name);
        Assert.InRange(anim.Time01, 0f, 0.02f);
    }

    [Fact]
    public void WithoutADelayTheEntranceClipIsNotRestarted()
    {
        var (host, anim) = MapButton(waitSec: 0f);
        host.StepFrames(30, 1f / 60f);
        Assert.Equal("MapBtns_1", anim.Playing?.Name);
        Assert.InRange(anim.Time01, 0.24f, 0.26f); // half a second into two
    }

    [Fact]
    public void AButtonWithoutClipsSaysSoAndStaysQuiet()
    {
        var (host, _) = MapButton(waitSec: 0f, withAnimation: false);
        var log = new MemoryLogSink();
        // Attached before the first frame, because the button's handlers have not run until the
        // host steps.
        host.Log.AddSink(log);
        host.StepFrames(5, 1f / 60f);
        Assert.Contains(log.Errors, e => e.Contains("clip animation"));
        Assert.Equal(0, host.HandlerFailures);
    }
}
