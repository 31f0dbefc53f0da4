using Host;

namespace Host.Tests.Rendering;

/// <summary>
/// A face needed at a new size is made in the background while a loaded size near it is drawn scaled; which
/// loaded size stands in, and when none may.
/// </summary>
public class FontStandInTests
{
    [Theory]
    // A growing pop-up: each new size finds the one before it.
    [InlineData(new[] { 48 }, 64, 48)]
    [InlineData(new[] { 48, 64 }, 96, 64)]
    // The nearest in proportion wins, and of two as near the larger, which stays sharp when drawn smaller.
    [InlineData(new[] { 20, 28 }, 24, 28)]
    [InlineData(new[] { 14, 48 }, 24, 14)]
    [InlineData(new[] { 16, 64 }, 32, 64)]
    // Exactly twice or half still stands in; further off the text would look wrong, so it is made at once.
    [InlineData(new[] { 48 }, 96, 48)]
    [InlineData(new[] { 48 }, 24, 48)]
    [InlineData(new[] { 48 }, 9, 0)]
    [InlineData(new[] { 9 }, 96, 0)]
    [InlineData(new int[0], 24, 0)]
    public void TheNearestLoadedSizeWithinAFactorOfTwoStandsIn(int[] loaded, int wanted, int expected) =>
        Assert.Equal(expected, FontLibrary.NearestLoaded(loaded, wanted));
}
