/*
 * Compares LinePoints.Bounds and LinePoints.Flattened with the same results worked out by LINQ
 * over one fixed set of points, and checks which input they refuse.
 */
using System.Numerics;
using App;

namespace App.Tests.Tracks;

/// <summary>The road-point loops level building uses in place of query operators give what those gave.</summary>
public class LinePointsTests
{
    /// <summary>
    /// The extremes sit in different points: the lowest corner (-9, -7, -6) takes its axes from
    /// three of them, so picking a single smallest point would fail.
    /// </summary>
    private static readonly Vector3[] Line =
    [
        new(3f, 1f, -2f), new(-4f, 5f, 0f), new(0f, -7f, 9f), new(8f, 2f, -6f), new(1f, 1f, 1f),
        new(-1f, 0f, 2f), new(2f, 3f, -1f), new(5f, -1f, 4f), new(-9f, 6f, 3f),
    ];

    [Fact]
    public void BoundsAreEachAxisOwnExtremesAsTheQueriesGaveThem()
    {
        var (min, max) = LinePoints.Bounds(Line);
        Assert.Equal(new Vector3(Line.Min(p => p.X), Line.Min(p => p.Y), Line.Min(p => p.Z)), min);
        Assert.Equal(new Vector3(Line.Max(p => p.X), Line.Max(p => p.Y), Line.Max(p => p.Z)), max);
        Assert.Equal((Line[4], Line[4]), LinePoints.Bounds([Line[4]]));
        Assert.Throws<InvalidOperationException>(() => LinePoints.Bounds([]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(20)]
    public void FlattenedKeepsEveryNthPointFromTheFirstAtHeightZero(int every)
    {
        // A stride of 4 keeps indices 0, 4 and 8; 20 is longer than the line, so just the first
        // point stays.
        var expected = Line.Where((_, i) => i % every == 0).Select(p => p with { Y = 0f }).ToList();
        Assert.Equal(expected, LinePoints.Flattened(Line, every));
    }

    [Fact]
    public void FlattenedRefusesAStrideBelowOne() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LinePoints.Flattened(Line, 0));
}
