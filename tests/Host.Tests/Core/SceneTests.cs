/*
 * Exercises scene loading through host.Scenes: at once, in the middle of a frame, and on a worker
 * thread. HostWithTwoScenes supplies a list whose builders fill a host, and the tests load by
 * index or name and then look at which objects, names and times remain. A load asked for between
 * frames is in effect when Load returns, while one asked for inside a frame waits for the
 * structure phase. Failed loads must leave the earlier scene active.
 */
using Host;

namespace Host.Tests.Core;

public class SceneTests
{
    private sealed class Controller : Component
    {
        public static readonly SceneSingleton<Controller> Cache = new();
        public static Controller? Instance => Cache.Get();
    }

    private sealed class Persistent : Component
    {
        /// <summary>
        /// Marks the owner as kept from its own creation handler, so the mark is in place before
        /// any later load can clear the scene.
        /// </summary>
        protected override void OnCreate() => Host.KeepAcrossScenes(Owner);
    }

    /// <summary>
    /// The order of Add calls fixes the indices: menu is 0, level is 1 and empty is 2. Nothing is
    /// built until a test calls Load.
    /// </summary>
    private static GameHost HostWithTwoScenes()
    {
        var host = new GameHost();
        host.Scenes.List = new SceneList()
            .Add("menu", h =>
            {
                h.CreateObject("menu-controller").AddComponent<Controller>();
                h.CreateObject("ads").AddComponent<Persistent>();
            })
            .Add("level", h => h.CreateObject("level-controller").AddComponent<Controller>())
            .Add("empty", _ => { });
        return host;
    }

    [Fact]
    public void KeptObjectsSurviveSceneLoadsAndTheRestIsDestroyed()
    {
        var host = HostWithTwoScenes();
        host.Scenes.Load(0);
        var menuController = host.FindFirst<Controller>()!;
        var kept = host.FindFirst<Persistent>()!;

        host.Scenes.Load("level");
        host.Step(1f / 60f);

        Assert.False(menuController.IsLive());
        Assert.True(kept.IsLive());
        Assert.Same(kept, host.FindFirst<Persistent>());
        Assert.Equal("level", host.Scenes.ActiveName);
        Assert.Equal(1, host.Scenes.ActiveIndex);
    }

    [Fact]
    public void TheSceneSingletonFindsEachScenesOwnControllerAndIsEmptyWithoutOne()
    {
        var host = HostWithTwoScenes();
        host.Scenes.Load(0);
        // Reading before the next load leaves the menu's controller in the cache, so the later
        // reads show that a stale entry is replaced, or gives null when the new scene has none.
        var first = Controller.Instance;
        Assert.Equal("menu-controller", first!.Owner.Name);
        Assert.Same(first, Controller.Instance);

        host.Scenes.Load(1);
        Assert.Equal("level-controller", Controller.Instance!.Owner.Name);

        host.Scenes.Load("empty");
        Assert.Null(Controller.Instance);
    }

    [Fact]
    public void ALoadAskedForDuringAFrameIsAppliedAtItsStructurePoint()
    {
        var host = HostWithTwoScenes();
        host.Scenes.Load(0);
        var phases = new List<string>();
        // Notes the active scene as each phase begins. The switcher asks for the load in OnFrame,
        // so "Structure:menu" shows it still pending when that phase starts, and "Render:level"
        // shows it applied before rendering.
        host.PhaseStarted += p => phases.Add($"{p}:{host.Scenes.ActiveName}");
        host.CreateObject("switcher").AddComponent<SceneSwitcher>();

        host.Step(1f / 60f);

        Assert.Contains("Structure:menu", phases);
        Assert.Contains("Render:level", phases);
    }

    private sealed class SceneSwitcher : Component
    {
        protected override void OnFrame() => Host.Scenes.Load("level");
    }

    /// <summary>
    /// The list below has indices 0 to 2, so -1 and 3 lie just outside its two ends.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void LoadingASceneThatIsNotListedIsLoggedAndChangesNothing(int index)
    {
        var capture = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(capture));
        host.Scenes.List = new SceneList().Add("a", _ => { }).Add("b", _ => { }).Add("c", _ => { });
        host.Scenes.Load(0);

        Assert.False(host.Scenes.Load(index));
        Assert.Null(host.Scenes.LoadAsync(index));
        Assert.False(host.Scenes.Load("nowhere"));
        Assert.Equal("a", host.Scenes.ActiveName);
        // One error for each refused call: Load by index, LoadAsync by index and Load by name.
        Assert.Equal(3, capture.Errors.Count());
    }

    [Fact]
    public void TimeSinceSceneLoadRestartsWithEachScene()
    {
        var host = HostWithTwoScenes();
        host.Scenes.Load(0);
        host.StepFrames(30, 0.1f);
        // 30 frames of 0.1 s make 3.0. After the second load 5 more make 0.5 since that load but
        // 3.5 since the start. Comparing to 4 decimals absorbs float rounding.
        Assert.Equal(3.0, host.Time.SinceSceneLoad, 4);

        host.Scenes.Load(1);
        host.StepFrames(5, 0.1f);

        Assert.Equal(0.5, host.Time.SinceSceneLoad, 4);
        Assert.Equal(3.5, host.Time.SinceStart, 4);
    }

    // Notes the host its creation handler finds current on its thread, and which thread that is.
    private sealed class CurrentWitness : Component
    {
        public GameHost? SeenCurrent;
        public int Thread;

        protected override void OnCreate()
        {
            SeenCurrent = GameHost.Current;
            Thread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public async Task ASceneLoadedOnAWorkerIsBuiltThereWithItsHostCurrentAdoptedAsALoadAtOnceIsAndInThePhysicsWorld()
    {
        var host = new GameHost();
        GameHost? builtWith = null;
        host.Scenes.List = new SceneList()
            .Add("menu", h => h.CreateObject("menu-controller").AddComponent<Controller>())
            .Add("level", h =>
            {
                builtWith = GameHost.Current;
                h.CreateObject("witness").AddComponent<CurrentWitness>();
                h.CreateObject("wall").AddComponent<BoxCollider>();
            });
        host.Scenes.Load(0);
        // Counted while the menu is loaded, which has no collider, so the wall alone accounts for
        // the one extra body expected later.
        int bodies = host.Physics.LibraryBodyCount;
        _ = new GameHost(); // made on this thread, another host is the current one here now

        // No frame is stepped afterwards: once the await returns, the new scene must already be
        // the active one.
        await host.Scenes.LoadOnWorker(1);

        Assert.Equal("level", host.Scenes.ActiveName);
        Assert.Equal(0, host.Scenes.PreviousIndex);
        Assert.Same(host, builtWith);
        var witness = host.FindFirst<CurrentWitness>()!;
        Assert.Same(host, witness.SeenCurrent);
        Assert.NotEqual(Environment.CurrentManagedThreadId, witness.Thread);
        Assert.Null(host.FindFirst<Controller>());
        Assert.Equal(bodies + 1, host.Physics.LibraryBodyCount); // the wall joined the physics world there too
    }

    /// <summary>
    /// Index 1 fails inside its builder. Index 5 is past the end of the two-scene list, so there is
    /// no builder to run.
    /// </summary>
    public static TheoryData<int, string> LoadsThatFailOnAWorker => new()
    {
        { 1, "building scene \"broken\" failed" },
        { 5, "there is no scene number 5" },
    };

    [Theory]
    [MemberData(nameof(LoadsThatFailOnAWorker))]
    public async Task ALoadOnAWorkerThatFailsIsLoggedAndLeavesTheSceneThatWasThere(int index, string logged)
    {
        var capture = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(capture));
        host.Scenes.List = new SceneList()
            .Add("menu", h => h.CreateObject("menu-controller").AddComponent<Controller>())
            .Add("broken", h =>
            {
                // Made before the throw, so that the test can show a partly built scene leaves no
                // object behind in the host.
                h.CreateObject("half-built");
                throw new InvalidOperationException("no road");
            });
        host.Scenes.Load(0);

        // The await must complete normally even though the load fails; the failure is read from
        // the log instead.
        await host.Scenes.LoadOnWorker(index);

        Assert.Equal("menu", host.Scenes.ActiveName);
        Assert.NotNull(host.FindFirst<Controller>());
        Assert.Null(host.FindObject("half-built"));
        Assert.Contains(capture.Errors, e => e.Contains(logged, StringComparison.Ordinal));
    }
}
