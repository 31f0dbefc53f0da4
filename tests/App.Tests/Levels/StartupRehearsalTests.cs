/*
 * Starts rehearsals of scenes and waits on their Finished task, then inspects the host they played
 * in. A rehearsal must run the scene for its full number of frames yet share no road mesh with a
 * later real build, and a failed build must surface as an exception without blocking whoever waits
 * for its frame. Worthwhile decides which scenes are rehearsed.
 */
using App.Scenes;
using Host;

namespace App.Tests.Levels;

/// <summary>The first scene rehearsed in a throwaway host while the window opens.</summary>
public sealed class StartupRehearsalTests
{
    [Fact]
    public async Task TheRehearsalPlaysTheSceneButLeavesTheRealBuildARoadOfItsOwn()
    {
        int scene = SceneCatalog.LevelSceneIndex(6);
        var rehearsal = StartupRehearsal.Start(scene, selectedCar: 1, autopilot: true);
        // Nothing here draws the rehearsed scene, so drawing is skipped before waiting for the
        // end.
        rehearsal.SkipDrawing();
        await rehearsal.Finished;
        var scratch = rehearsal.Played!;
        Assert.Equal(scene, scratch.Scenes.ActiveIndex);
        Assert.True(scratch.Time.FrameCount >= StartupRehearsal.Frames, "the scene's objects have started and the physics world is filled");
        var rehearsed = LevelSceneTests.RoadMeshesOf(scratch);
        Assert.NotEmpty(rehearsed);

        var host = new GameHost();
        host.Scenes.List = SceneCatalog.Create();
        host.Scenes.Load(scene);
        var real = LevelSceneTests.RoadMeshesOf(host);
        Assert.Equal(rehearsed.Count, real.Count);
        // Equal counts show that the same road was built twice; the empty intersection by
        // reference shows that none of its meshes is shared.
        Assert.Empty(real.Intersect(rehearsed, ReferenceEqualityComparer.Instance));
    }

    [Fact]
    public async Task ARehearsalThatCannotBuildFailsWithTheBuildsErrors()
    {
        var rehearsal = StartupRehearsal.Start(999, selectedCar: 0, autopilot: false);
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => rehearsal.Finished);
        // FrameReady must be set on failure too, because a caller waiting for the frame would
        // otherwise wait forever.
        Assert.True(rehearsal.FrameReady, "a failed build leaves no one waiting for its frame");
        Assert.Contains("there is no scene number 999", failure.Message);
    }

    [Theory]
    [InlineData("Splash", false)]
    [InlineData("Garage", false)]
    [InlineData("Maps", false)]
    [InlineData("Chase", true)]
    [InlineData("DesertRace", true)]
    [InlineData("Showroom", true)]
    public void OnlyTheLevelsAndTheShowroomAreRehearsed(string name, bool rehearsed)
    {
        var scenes = SceneCatalog.Create();
        Assert.Equal(rehearsed, StartupRehearsal.Worthwhile(scenes.IndexOf(name), scenes));
    }
}
