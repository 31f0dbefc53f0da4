using App.Scenes;
using Game;
using Host;

namespace App;

/// <summary>
/// The first scene of a run built and played for a few frames in a throwaway host of its own, on a worker
/// while the window opens, its first frame drawn unseen (see <see cref="SceneRehearsal"/>). The first
/// build of a process otherwise pays for loading and compiling the code that builds, steps and draws a
/// level (generic code over the game's own types cannot be compiled ahead of time), and for the driver's
/// first use of each shader; the real load then finds all that done. The rehearsal keeps nothing of its
/// own map (see <see cref="RunOptions.Rehearsal"/>), so the real scene still builds all of its own content.
/// </summary>
public static class StartupRehearsal
{
    /// <summary>Frames stepped after the build: the first starts the scene's objects and fills the physics world.</summary>
    public const int Frames = 3;

    /// <summary>Whether a first scene is worth rehearsing: the levels and the showroom, not the light menus.</summary>
    public static bool Worthwhile(int scene, SceneList scenes) => SceneCatalog.IsLevel(scene) || scenes.NameOf(scene) == Showroom.SceneName;

    /// <summary>
    /// Starts the rehearsal of <paramref name="scene"/> on a thread of its own; its first frame waits to be
    /// drawn (or skipped). It fails with the build's errors when the scene cannot build.
    /// </summary>
    public static SceneRehearsal Start(int scene, int selectedCar, bool autopilot) =>
        new(stage => Run(stage, scene, selectedCar, autopilot));

    private static GameHost Run(IRenderer stage, int scene, int selectedCar, bool autopilot)
    {
        var log = new MemoryLogSink();
        var scratch = new GameHost(HostServices.InMemory(log)) { Renderer = stage };
        scratch.Scenes.List = SceneCatalog.Create();
        var run = RunOptions.Of(scratch);
        run.Autopilot = autopilot;
        run.Rehearsal = true;
        scratch.Prefs.SetInt(SaveKeys.SelectedCar, selectedCar);
        scratch.Scenes.Load(scene);
        if (scratch.Scenes.Active == null)
            throw new InvalidOperationException($"scene {scene} did not build: {string.Join("; ", log.Errors)}");
        scratch.StepFrames(Frames);
        return scratch;
    }
}
