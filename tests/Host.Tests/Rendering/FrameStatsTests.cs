/*
 * Feeds frame times in seconds to FrameStats and reads back its two kinds of result: totals for
 * the whole run, and a live readout renewed each half second. The first Add only starts the run
 * and is not counted, so each test that checks figures spends one call on it first.
 */
using Host;

namespace Host.Tests.Rendering;

public class FrameStatsTests
{
    [Fact]
    public void TheFirstFrameIsLeftOutAndTheRestAverageAndPeak()
    {
        var stats = new FrameStats();
        stats.Add(2.5); // the window opening and the first build
        foreach (var s in new[] { 0.010, 0.020, 0.030, 0.012 }) stats.Add(s);
        Assert.Equal(4, stats.Frames);
        // 0.072 s over 4 frames is 0.018 s, and 1 / 0.018 rounds to 56 fps; the 2.5 s start would
        // have swamped both figures.
        Assert.Equal(0.018, stats.AverageSeconds, 9);
        Assert.Equal(0.030, stats.WorstSeconds, 9);
        Assert.Equal("window run ended: 4 frames, average 18.00 ms (56 fps), worst 30.00 ms", stats.Summary());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-0.01)]
    public void NonsenseFrameTimesAreIgnored(double bad)
    {
        var stats = new FrameStats();
        // This first frame is the one left out, so the bad value meets the counting itself and
        // only 0.02 remains.
        stats.Add(0.01);
        stats.Add(bad);
        stats.Add(0.02);
        Assert.Equal(1, stats.Frames);
        Assert.Equal(0.02, stats.WorstSeconds, 9);
    }

    [Fact]
    public void TheReadoutFollowsEachHalfSecondAndReusesItsText()
    {
        var stats = new FrameStats();
        stats.Add(0);
        Assert.Equal(0, stats.FramesPerSecond);
        // 1/128 is exact in binary, so 63 frames sum to 0.4921875 s and the 64th lands on exactly
        // 0.5 s.
        for (int i = 0; i < 63; i++) stats.Add(1.0 / 128); // just short of half a second: no figure yet
        Assert.Equal(0, stats.FramesPerSecond);
        stats.Add(1.0 / 128);
        Assert.Equal(128, stats.FramesPerSecond, 6);
        Assert.Equal("128 fps  7.8 ms", stats.Readout);
        Assert.Same(stats.Readout, stats.Readout);
        for (int i = 0; i < 4; i++) stats.Add(1.0 / 8); // the next half second at 8 fps
        Assert.Equal("8 fps  125.0 ms", stats.Readout);
    }

    [Fact]
    public void ARunWithOneFrameSaysSo() =>
        Assert.Equal("window run ended before a second frame was drawn", new FrameStats().Summary());
}
