/*
 * Checks how WallUpdate scrolls a material's texture offset, by stepping a host with chosen frame
 * lengths and reading the offset back. Wall supplies the host, material and component for each
 * test. The offset falls by the frame time, drops long frames whole, and wraps so that it stays
 * between -1 and 0.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class WallUpdateTests
{
    /// <summary>
    /// The material starts at a non-zero offset so that a test can tell the component resets both
    /// axes.
    /// </summary>
    private static (GameHost Host, Material Wall, WallUpdate Scroll) Wall()
    {
        var host = new GameHost();
        var wall = new Material("wall");
        wall.MainTextureOffset = new Vector2(0.4f, 0.2f);
        var scroll = host.CreateObject("Garage Wall").AddComponent<WallUpdate>();
        scroll.wall = wall;
        return (host, wall, scroll);
    }

    /// <summary>
    /// In the third case the 0.5 frame is dropped, leaving 0.05 + 0.02 = 0.07. In the last, twelve
    /// frames of 0.09 make 1.08, and one whole turn is taken off.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.05f, 0.05f }, -0.1f)]
    [InlineData(new[] { 0.05f, 0.1f }, -0.05f)] // a tenth of a second is a hitch: skipped
    [InlineData(new[] { 0.05f, 0.5f, 0.02f }, -0.07f)]
    [InlineData(new[] { 0.09f, 0.09f, 0.09f, 0.09f, 0.09f, 0.09f, 0.09f, 0.09f, 0.09f, 0.09f, 0.09f, 0.09f }, -0.08f)] // 1.08 wraps
    public void TheOffsetMovesLeftByTheFrameTimeAndSkipsLongFrames(float[] frames, float expected)
    {
        var (host, wall, _) = Wall();
        foreach (var dt in frames) host.Step(dt);
        Assert.Equal(expected, wall.MainTextureOffset.X, 4);
        Assert.Equal(0f, wall.MainTextureOffset.Y);
    }

    [Fact]
    public void TheOffsetStartsAtZeroAndStaysBetweenMinusOneAndZero()
    {
        var (host, wall, scroll) = Wall();
        host.Step(0f);
        Assert.Equal(Vector2.Zero, wall.MainTextureOffset);
        for (int i = 0; i < 400; i++)
        {
            // Frame lengths cycle from 0.013 to 0.085, below the 0.1 limit, so no frame is skipped
            // and the offset wraps many times.
            host.Step(0.013f + (i % 7) * 0.012f);
            Assert.InRange(wall.MainTextureOffset.X, -1f, 0f);
        }
        Assert.Equal(scroll.f, wall.MainTextureOffset.X);
    }

    [Fact]
    public void WhilePausedTheWallStandsStill()
    {
        var (host, wall, _) = Wall();
        host.StepFrames(10, 1f / 60f);
        float before = wall.MainTextureOffset.X;
        host.Time.TimeScale = 0f;
        host.StepFrames(10, 1f / 60f);
        Assert.Equal(before, wall.MainTextureOffset.X);
    }
}
