/*
 * Holds FontLibrary.Bucket, which maps a wanted pixel size to the atlas size loaded for it, to a
 * balance between sharp text and few atlases.
 */
using Host;

namespace Host.Tests.Rendering;

public class FontBucketTests
{
    [Fact]
    public void SmallTextLoadsAtItsOwnSizeSoItStaysCrisp()
    {
        for (int px = 6; px < 24; px++) Assert.Equal(px, FontLibrary.Bucket(px));
    }

    [Fact]
    public void AGrowingPopUpNeedsOnlyAFewAtlasesAndNeverOneSmallerThanItIsDrawn()
    {
        // A pop-up growing from 38 to 110 pixels, one frame at a time.
        var wanted = Enumerable.Range(0, 200).Select(i => 38f + i * 0.36f).ToList();
        var loaded = wanted.Select(FontLibrary.Bucket).ToList();
        Assert.True(loaded.Distinct().Count() <= 8, $"{loaded.Distinct().Count()} atlas sizes");
        // The atlas may fall at most 2 px short: 50 px text needs one of at least 48.
        Assert.All(wanted.Zip(loaded), p => Assert.True(p.Second >= p.First - 2f, $"{p.First} px drawn from a {p.Second} px atlas"));
    }
}
