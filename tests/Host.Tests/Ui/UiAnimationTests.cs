/*
 * Checks UiAnimation by running it inside an in-memory GameHost and reading the scale its clips
 * leave on the owner. Fixture builds a fresh host, button and log for each case, so no state
 * passes between tests. A test then sets the clock or starts a clip, steps frames, and turns the
 * scale back into elapsed clip time, since scale is 1 + t / length.
 */
using System.Numerics;

namespace Host.Tests.Ui;

/// <summary>Clips play by name in game time, report their length, and stop where they are.</summary>
public sealed class UiAnimationTests
{
    // A clip that grows the object's scale from 1 to 2 over its length.
    private static UiClip Grow(string name, float length) => new(name, length, (obj, t) => obj.LocalScale = Vector3.One * (1f + t / length));

    private static (GameHost Host, UiAnimation Anim, MemoryLogSink Log) Fixture(bool playOnStart)
    {
        // The sink is kept and returned because a failed clip lookup shows up only there and in
        // the return value.
        var log = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(log));
        var anim = host.CreateObject("button").AddComponent<UiAnimation>();
        anim.PlayOnStart = playOnStart;
        // The order matters: the first clip added is the one played on start and the one a null
        // name stands for.
        anim.AddClip(Grow("MapBtns_1", 1f));
        anim.AddClip(Grow("MapBtns_2", 2f));
        return (host, anim, log);
    }

    [Fact]
    public void TheFirstClipIsTheDefaultAndPlaysOnStartToItsEnd()
    {
        var (host, anim, _) = Fixture(playOnStart: true);
        // Thirty frames are half a second at 60 a second, so the one-second clip shows 1 + 0.5 =
        // 1.5.
        host.StepFrames(30);
        Assert.Equal("MapBtns_1", anim.Playing?.Name);
        Assert.Equal(1.5f, anim.Owner.LocalScale.X, 1);
        host.StepFrames(40);
        Assert.False(anim.IsPlaying);
        Assert.Equal(2f, anim.Owner.LocalScale.X, 3); // ends exactly on its last pose
    }

    [Fact]
    public void PlayingByNameRestartsAndStopHoldsThePose()
    {
        var (host, anim, _) = Fixture(playOnStart: false);
        host.StepFrames(10);
        Assert.False(anim.IsPlaying);
        Assert.True(anim.Play("MapBtns_2"));
        host.StepFrames(60);
        Assert.Equal(1.5f, anim.Owner.LocalScale.X, 1);
        anim.Stop();
        host.StepFrames(60);
        Assert.Equal(1.5f, anim.Owner.LocalScale.X, 1);
        Assert.Equal(2f, anim.ClipLength("MapBtns_2"));
        Assert.Equal(1f, anim.ClipLength(null));
    }

    [Fact]
    public void ClipsRunInScaledTimeSoAPausedGameHoldsThem()
    {
        var (host, anim, _) = Fixture(playOnStart: true);
        host.Time.TimeScale = 0f;
        host.StepFrames(120);
        Assert.True(anim.IsPlaying);
        Assert.Equal(1f, anim.Owner.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void AClipInRealTimeRunsThroughAPauseOrSlowMotion(float scale)
    {
        var (host, anim, _) = Fixture(playOnStart: true);
        anim.UnscaledTime = true;
        // At 0.05 the 30 frames give only 0.025 s of scaled time, so reaching 1.5 proves real time
        // was used.
        host.Time.TimeScale = scale;
        host.StepFrames(30);
        Assert.Equal(1.5f, anim.Owner.LocalScale.X, 1);
        host.StepFrames(40);
        Assert.False(anim.IsPlaying);
        Assert.Equal(2f, anim.Owner.LocalScale.X, 3);
    }

    [Fact]
    public void AnUnknownClipIsLoggedAndChangesNothing()
    {
        var (host, anim, log) = Fixture(playOnStart: false);
        Assert.False(anim.Play("Missing"));
        Assert.Equal(0f, anim.ClipLength("Missing"));
        host.StepFrames(5);
        Assert.False(anim.IsPlaying);
        // One error comes from Play and one from ClipLength; each reports the missing name itself.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("no clip \"Missing\"")));
    }
}
