using System.Numerics;

namespace Host.Tests.Rendering;

/// <summary>
/// Lit things deep in the fog are left out of the frame; that must only ever happen where the fog already
/// paints them in its own colour, or the player would see them vanish.
/// </summary>
public sealed class FogCullTests
{
    // The lit shaders' fog factor: the share of a surface's own colour that still shows at this distance.
    private static float FogFactor(float distance, float density) => MathF.Exp(-(distance * density) * (distance * density));

    [Theory]
    [InlineData(0.0025f, 1f)]
    [InlineData(0.004f, 12f)]
    [InlineData(0.006f, 300f)]
    public void OnlyWhatTheFogHidesCompletelyIsLeftOut(float density, float radius)
    {
        var eye = new Vector3(10f, 2f, -5f);
        var away = Vector3.Normalize(new Vector3(1f, -1f, 2f)); // down a slope: seen against fogged ground
        // Find the nearest depth at which the sphere is left out, then check the fog there.
        float near = 0f;
        while (!RaylibRenderer.LostInFog(eye, eye + away * (near + radius), radius, density)) near += 0.5f;
        Assert.True(FogFactor(near, density) < 1f / 1000f, $"left out where {FogFactor(near, density):0.0000} of its colour shows");
        // Half a step of one colour channel still showing is as near as it may be drawn invisibly; nearer it stays.
        float nearestInvisible = MathF.Sqrt(-MathF.Log(0.5f / 255f)) / density;
        Assert.False(RaylibRenderer.LostInFog(eye, eye + away * (nearestInvisible * 0.95f + radius), radius, density));
        Assert.True(near < 1.5f * nearestInvisible, $"a sphere {near:0} m away is still drawn though the fog hides it from {nearestInvisible:0} m");
    }

    // The sky's horizon is lighter than the fog: a shape far in the fog that rises over the horizon shows
    // against it, and must stay; one that keeps below it (or barely tops it) is hidden in fogged ground.
    [Theory]
    [InlineData(40f, 45f, 800f, false)]  // a tower standing 83 m over the eye
    [InlineData(150f, 300f, 1400f, false)] // a peak
    [InlineData(-10f, 10f, 800f, true)]  // a block wholly below the eye
    [InlineData(0f, 5f, 1200f, true)]    // a tree whose top is 3 m over the eye, 1.2 km away
    [InlineData(5f, 5f, 1200f, false)]   // one on a rise, 8 m over the eye
    public void WhatRisesOverTheHorizonStaysOnlyThatIsLeftOut(float centerHeight, float radius, float distance, bool lost)
    {
        var eye = new Vector3(0f, 2f, 0f);
        var center = new Vector3(0f, centerHeight, -distance);
        Assert.Equal(lost, RaylibRenderer.LostInFog(eye, center, radius, 0.005f));
    }

    [Fact]
    public void WithoutFogNothingIsLeftOut()
    {
        Assert.False(RaylibRenderer.LostInFog(Vector3.Zero, new Vector3(0, 0, 1e6f), 1f, 0f));
    }

    [Fact]
    public void ASphereRoundTheEyeIsNeverLeftOut()
    {
        Assert.False(RaylibRenderer.LostInFog(Vector3.Zero, new Vector3(0, 0, 5000f), 6000f, 0.004f));
    }
}
