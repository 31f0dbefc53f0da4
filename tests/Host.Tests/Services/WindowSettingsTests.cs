/*
 * Pins how the typed window settings turn stored text into values, with null meaning that the text
 * is not usable.
 */
using Host;

namespace Host.Tests.Services;

public class WindowSettingsTests
{
    /// <summary>
    /// Both ends count as valid: 0 and 1000 pass, while -1 and 1001 give null instead of being
    /// clamped, and "59.9" is not rounded.
    /// </summary>
    [Theory]
    [InlineData("60", 60)]
    [InlineData("0", 0)]
    [InlineData("144", 144)]
    [InlineData("1000", 1000)]
    [InlineData("1001", null)]
    [InlineData("-1", null)]
    [InlineData("fast", null)]
    [InlineData("", null)]
    [InlineData("59.9", null)]
    public void FrameRateCapIsAWholeNumberInRange(string value, int? expected)
    {
        var settings = new Settings();
        settings.Set("FrameRateCap", value);
        Assert.Equal(expected, settings.FrameRateCap);
    }

    /// <summary>
    /// Letter case is ignored, as "False" shows, but other words such as "yes" are not accepted.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData("yes", null)]
    public void ShowFrameRateIsTrueOrFalse(string value, bool? expected)
    {
        var settings = new Settings();
        settings.Set("ShowFrameRate", value);
        Assert.Equal(expected, settings.ShowFrameRate);
    }

    [Fact]
    public void TheDefaultsCapAtSixtyWithTheReadoutHidden()
    {
        var settings = new Settings();
        Assert.Equal(60, settings.FrameRateCap);
        Assert.False(settings.ShowFrameRate);
    }
}
