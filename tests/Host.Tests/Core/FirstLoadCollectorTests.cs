using System.Runtime;
using Host;

namespace Host.Tests.Core;

/// <summary>
/// A host that asks for it keeps the garbage collector out of its first load until that scene's first frame has
/// run, and only there. Alone in its collection: the region is the whole process's, and a test beside it that
/// allocates more than its room would end it early.
/// </summary>
[Collection(nameof(FirstLoadCollectorTests))]
public class FirstLoadCollectorTests
{
    private static GameHost Host(bool pauses, Action<GameHost>? level = null)
    {
        var host = new GameHost(HostServices.InMemory());
        host.Scenes.List = new SceneList()
            .Add("menu", h => h.CreateObject("menu"))
            .Add("level", level ?? (h => h.CreateObject("road")));
        host.Scenes.PausesCollectorOnFirstLoad = pauses;
        return host;
    }

    public static TheoryData<bool, bool> FirstLoads() => new()
    {
        // asked for, loaded at once (outside a frame) or in steps over frames
        { true, false },
        { true, true },
        { false, false },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(FirstLoads))]
    public void TheFirstLoadHoldsCollectionsOffUntilItsFirstFrameHasRunWhenAskedTo(bool pauses, bool stepped)
    {
        var host = Host(pauses);
        try
        {
            if (stepped)
            {
                var op = host.Scenes.LoadAsync(1)!;
                // Counted once the region is open: opening it may collect first.
                int collections = GC.CollectionCount(0);
                while (!op.IsDone)
                {
                    Assert.Equal(pauses, host.Scenes.CollectorPaused);
                    host.Step(1f / 60f);
                }
                if (pauses) Assert.Equal(collections, GC.CollectionCount(0));
            }
            else host.Scenes.Load(1);
            Assert.Equal(1, host.Scenes.ActiveIndex);
            Assert.Equal(pauses, host.Scenes.CollectorPaused);
            Assert.Equal(pauses, GCSettings.LatencyMode == GCLatencyMode.NoGCRegion);

            host.Step(1f / 60f);
            Assert.False(host.Scenes.CollectorPaused);
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            EndLeftOverRegion();
        }
    }

    /// <summary>A failed check must not leave the region open for the cases after it.</summary>
    private static void EndLeftOverRegion()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
    }

    [Fact]
    public void OnlyTheFirstLoadPausesAndAFailedOneLetsGo()
    {
        var host = Host(pauses: true, level: _ => throw new InvalidOperationException("the road mesh is broken"));
        host.Scenes.Load(1);
        Assert.Equal(-1, host.Scenes.ActiveIndex);
        Assert.False(host.Scenes.CollectorPaused);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        host.Scenes.Load(0);
        Assert.Equal(0, host.Scenes.ActiveIndex);
        Assert.False(host.Scenes.CollectorPaused);
        EndLeftOverRegion();
    }

    [Fact]
    public void ALoadThatOutgrowsTheRoomIsCollectedAndTheRegionEndsQuietly()
    {
        var kept = new List<byte[]>();
        var host = Host(pauses: true, level: h =>
        {
            for (long made = 0; made < 2 * SceneManager.CollectorPauseRoom; made += 1 << 20) kept.Add(new byte[1 << 20]);
            h.CreateObject("road");
        });
        host.Scenes.Load(1);
        Assert.Equal(1, host.Scenes.ActiveIndex);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        host.Step(1f / 60f);
        Assert.False(host.Scenes.CollectorPaused);
        GC.KeepAlive(kept);
        EndLeftOverRegion();
    }
}

[CollectionDefinition(nameof(FirstLoadCollectorTests), DisableParallelization = true)]
public sealed class FirstLoadCollectorTestsCollection;
