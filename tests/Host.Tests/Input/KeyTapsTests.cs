using Host;

namespace Host.Tests.Input;

/// <summary>Key presses taken from the window's queue: a tap shorter than a frame still counts, in one frame only.</summary>
public sealed class KeyTapsTests
{
    private static Func<int> Queue(params int[] keys)
    {
        int next = 0;
        return () => next < keys.Length ? keys[next++] : 0;
    }

    [Theory]
    [InlineData(new[] { 256 }, 256, true)]         // Escape tapped between two reads
    [InlineData(new[] { 80, 256 }, 256, true)]     // behind another key
    [InlineData(new[] { 80 }, 256, false)]
    [InlineData(new int[0], 256, false)]
    [InlineData(new[] { 256, 0, 80 }, 80, false)]  // the queue ends at its first 0
    [InlineData(new[] { -5, 100000, 294 }, 294, true)] // codes no key has are passed over
    public void ATapIsSeenWhenItsPressIsQueued(int[] queued, int key, bool tapped)
    {
        var taps = new KeyTaps();
        taps.Refill(Queue(queued));
        Assert.Equal(tapped, taps.Tapped(key));
    }

    [Fact]
    public void ATapCountsInTheReadItCameInOnly()
    {
        var taps = new KeyTaps();
        taps.Refill(Queue(256));
        taps.Refill(Queue());
        Assert.False(taps.Tapped(256));
    }

    [Fact]
    public void AQueueThatNeverEndsStopsTheDrain()
    {
        var taps = new KeyTaps();
        int reads = 0;
        taps.Refill(() => ++reads > 1000 ? 0 : 256);
        Assert.True(taps.Tapped(256));
        Assert.True(reads < 1000);
    }
}
