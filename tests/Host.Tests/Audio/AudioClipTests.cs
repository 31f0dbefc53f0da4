/*
 * Checks that a clip built from a function delays the making of its samples, and that sources can
 * play it without forcing them. A counter inside the function shows how often it ran. Other cases
 * cover a function that throws and sample rates that are refused.
 */
namespace Host.Tests.Audio;

/// <summary>A clip made on demand costs nothing until its samples are read, then is made exactly once.</summary>
public sealed class AudioClipTests
{
    [Fact]
    public void AClipMadeOnDemandIsMadeOnceAndOnlyWhenItsSamplesAreRead()
    {
        int made = 0;
        var clip = new AudioClip("tone", () =>
        {
            // The count is interlocked because the first reads below come from parallel
            // iterations, and two makers could otherwise race and be counted as one.
            Interlocked.Increment(ref made);
            return new float[22050];
        });
        Assert.Equal("tone", clip.Name);
        Assert.Equal(0, made);

        Parallel.For(0, 8, _ => Assert.Equal(22050, clip.Samples.Length));
        Assert.Same(clip.Samples, clip.Samples);
        // 22050 samples lasting one second mean that the rate used when none is given is 22050.
        Assert.Equal(1f, clip.Length);
        Assert.Equal(1, made);
    }

    [Fact]
    public void ALoopingSourceWithoutADevicePlaysAClipWithoutMakingIt()
    {
        int made = 0;
        var host = new GameHost();
        host.CreateObject("ears").AddComponent<AudioListener>();
        var source = host.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("music", () => { made++; return new float[44100]; });
        source.Loop = true;
        source.Play();
        host.StepFrames(10);
        // The clip has a loop and no device, so ten frames of playing need no samples, not even to
        // find an end.
        Assert.True(source.IsPlaying);
        Assert.Equal(0, made);
    }

    [Fact]
    public void AClipWhoseMakingFailsSaysSoEachTimeItIsRead()
    {
        var clip = new AudioClip("broken", () => throw new InvalidOperationException("no samples"));
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
        // The second read must throw as well, rather than return an empty or half-made array.
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
    }

    [Fact]
    public void ANonPositiveSampleRateIsRefusedByBothKindsOfClip()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("a", new float[1], 0));
        // The rate is checked in the constructor, so a bad one is refused before any samples are
        // asked for.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("b", () => new float[1], -5));
    }
}
