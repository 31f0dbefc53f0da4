using Host;

namespace Host.Tests.Rendering;

/// <summary>
/// Which meshes keep their graphics-card copies. Empty meshes upload nothing to the card, so the keeping and
/// freeing runs here without a window.
/// </summary>
public sealed class GpuMeshCacheTests
{
    private static void RunFrames(GpuMeshCache cache, int frames, params Mesh[] drawn)
    {
        for (int i = 0; i < frames; i++)
        {
            foreach (var mesh in drawn) cache.Get(mesh);
            cache.EndFrame();
        }
    }

    [Fact]
    public void AMeshLeftUndrawnLongEnoughIsFreedWhileOneStillDrawnStays()
    {
        using var cache = new GpuMeshCache();
        Mesh kept = new("car"), left = new("old road");
        RunFrames(cache, 1, kept, left);
        RunFrames(cache, GpuMeshCache.IdleFramesBeforeRelease, kept);
        Assert.Equal(2, cache.Count);
        RunFrames(cache, 600, kept);
        Assert.Equal(1, cache.Count);
        Assert.Equal(2, cache.Uploads);
    }

    [Fact]
    public void WhatAFrameOutsideTheGameDrewGoesAtTheNextSweepUnlessARealFrameDrawsIt()
    {
        using var cache = new GpuMeshCache();
        Mesh menu = new("menu"), car = new("car"), scratchRoad = new("rehearsal road");
        RunFrames(cache, 5, menu);
        // The rehearsal's frame, between two of the game's.
        cache.Get(car);
        cache.Get(scratchRoad);
        cache.AgeWhatWasDrawnThisFrame();
        Assert.Equal(3, cache.Count);

        RunFrames(cache, 300, menu, car);
        Assert.Equal(2, cache.Count);
        RunFrames(cache, GpuMeshCache.IdleFramesBeforeRelease, menu, car);
        Assert.Equal(2, cache.Count);
        cache.Get(scratchRoad);
        Assert.Equal(4, cache.Uploads); // only the freed road is uploaded again, the car never was
    }
}
