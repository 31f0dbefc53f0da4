/*
 * Checks SceneLoader's path from a menu to another scene: the overlay, the progress bar, the
 * background picture, the time scale and the guard against a second load. MenuHost registers four
 * scenes and loads the menu, whose builder fills a Menu record with the objects the tests look at.
 * A test usually steps one frame to get past the menu's own start, asks the loader for a scene by
 * index, then steps on until the load has ended. Indexes follow the order of registration: 0 menu,
 * 1 level, 2 map, 3 broken.
 */
using Game;
using Host;

namespace Game.Tests.Shell;

public class SceneLoaderTests
{
    private const float Frame = 1f / 60f;

    private sealed class Menu
    {
        /// <summary>
        /// These are null until the menu's builder runs, and a reload runs it again and points them
        /// at the new objects.
        /// </summary>
        public SceneLoader Loader = null!;
        public SceneObject Overlay = null!;
        public AudioListener Listener = null!;
        public UiImage Background = null!;
        public UiImage Bar = null!;
        public UiAnimation Dark = null!;
    }

    /// <summary>A menu with a loader and its overlay, a level built in five steps, a map scene and a level that cannot be built.</summary>
    private static (GameHost Host, Menu Menu) MenuHost(bool enableStart = true, int mapIDScene = 2, bool clearImage = true)
    {
        var menu = new Menu();
        var host = new GameHost();
        // With no time budget the build advances a step per frame, which lets the bar test see
        // each stage.
        host.Scenes.StepBudgetMilliseconds = 0;
        host.Scenes.List = new SceneList()
            .Add("menu", h =>
            {
                menu.Listener = h.CreateObject("listener").AddComponent<AudioListener>();
                menu.Overlay = h.CreateObject("loading");
                menu.Overlay.SetActive(false);
                menu.Background = menu.Overlay.AddComponent<UiImage>();
                menu.Background.Sprite = Sprite.Whole(Texture.FromPixels("map", 1, 1, [9, 9, 9, 255]));
                menu.Bar = menu.Overlay.CreateChild("bar").AddComponent<UiImage>();
                menu.Bar.FillAmount = 0f;
                var dark = h.CreateObject("dark");
                dark.SetActive(false);
                menu.Dark = dark.AddComponent<UiAnimation>();
                menu.Dark.PlayOnStart = false;
                menu.Dark.AddClip(new UiClip("arrive", 0.5f, (_, _) => { }));
                // The fields are filled in only after AddComponent, so the loader must not read
                // them on creation. Its start has to have run by the time Load(0) returns, because
                // the first test checks the overlay before any frame.
                menu.Loader = h.CreateObject("loader").AddComponent<SceneLoader>();
                menu.Loader.loading = menu.Overlay;
                menu.Loader.loadingBar = menu.Bar;
                menu.Loader.listener = menu.Listener;
                menu.Loader.darkScreen = menu.Dark;
                menu.Loader.enableStart = enableStart;
                menu.Loader.clearImage = clearImage;
                menu.Loader.background = menu.Background;
                menu.Loader.mapIDScene = mapIDScene;
            })
            .Add("level", 5, FiveSteps)
            .Add("map", _ => { })
            .Add("broken", _ => throw new InvalidOperationException("no road"));
        host.Scenes.Load(0);
        return (host, menu);
    }

    /// <summary>
    /// Being an iterator, it creates a part only when the next step is asked for, so the work is
    /// spread over frames.
    /// </summary>
    private static IEnumerable<SceneStep> FiveSteps(GameHost host)
    {
        for (int i = 0; i < 5; i++)
        {
            host.CreateObject($"part {i}");
            yield return SceneStep.Done;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOverlayCoversTheSceneStartAndGoesAtTheEndOfTheFirstFrame(bool enableStart)
    {
        var (host, menu) = MenuHost(enableStart);

        Assert.Equal(enableStart, menu.Overlay.ActiveSelf);
        Assert.Equal(!enableStart, menu.Listener.Enabled);

        var seenDuringFrame = new List<bool>();
        // The overlay is sampled at the render phase inside the frame, since after Step it is
        // already gone. One step must give exactly one sample.
        host.PhaseStarted += p => { if (p == FramePhase.Render) seenDuringFrame.Add(menu.Overlay.ActiveSelf); };
        host.Step(Frame);

        Assert.Equal([enableStart], seenDuringFrame);
        Assert.False(menu.Overlay.ActiveSelf);
        Assert.True(menu.Listener.Enabled);
        Assert.True(menu.Dark.Owner.ActiveSelf);
        Assert.True(menu.Dark.IsPlaying);
    }

    [Fact]
    public void TwoPressesInOneFrameStartOneLoad()
    {
        var (host, menu) = MenuHost();
        host.Step(Frame);

        menu.Loader.LoadScene(1);
        menu.Loader.LoadScene(2);
        menu.Loader.ReloadScene();
        // Counting starts after the three requests, so it sees completed loads only. Forty frames
        // leave room for a wrongly queued second load to show up.
        int loads = 0;
        host.Scenes.Loaded += _ => loads++;
        host.StepFrames(40);

        Assert.Equal("level", host.Scenes.ActiveName);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void LoadingFromAPausedGameRunsTimeAgainSoTheLoadGoesAhead()
    {
        var (host, menu) = MenuHost();
        host.Step(Frame);
        host.Time.TimeScale = 0f;

        menu.Loader.LoadScene(1);
        // Checked before any frame is stepped: LoadScene itself must restore the time scale, not a
        // later update.
        Assert.True(menu.Loader.load);
        Assert.Equal(1f, host.Time.TimeScale);
        host.StepFrames(40);

        Assert.Equal("level", host.Scenes.ActiveName);
    }

    [Fact]
    public void TheBarFollowsTheStepsOfTheSceneBeingBuilt()
    {
        var (host, menu) = MenuHost();
        host.Step(Frame);
        menu.Loader.LoadScene(1);
        Assert.True(menu.Overlay.ActiveSelf);

        var fills = new List<float>();
        // The cap of 100 ends the loop if the load never finishes.
        while (host.Scenes.ActiveName == "menu" && fills.Count < 100)
        {
            host.Step(Frame);
            fills.Add(menu.Bar.FillAmount);
        }

        // Distinct drops repeated values from frames without progress. The fifth step brings in
        // the new scene, so the old bar stays at 0.8 and never shows 1.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f], fills.Distinct());
        Assert.Equal("level", host.Scenes.ActiveName);
    }

    /// <summary>
    /// Row one loads a scene other than the map and clears the picture; row two loads the map
    /// itself; row three has clearing switched off.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true, true)]
    [InlineData(2, 2, true, false)]
    [InlineData(1, 2, false, false)]
    public void OnlyTheMapSceneKeepsTheBackgroundPicture(int index, int mapIDScene, bool clearImage, bool cleared)
    {
        var (host, menu) = MenuHost(mapIDScene: mapIDScene, clearImage: clearImage);
        host.Step(Frame);

        menu.Loader.LoadScene(index);

        Assert.Equal(cleared, menu.Background.Sprite == null);
        Assert.Equal(cleared ? new Rgba(0.16f, 0.16f, 0.16f, 1f) : Rgba.White, menu.Background.Color);
    }

    [Fact]
    public void ReloadingKeepsTheOverlayHiddenAndTheBackgroundAsItIs()
    {
        var (host, menu) = MenuHost();
        host.Step(Frame);

        menu.Loader.ReloadScene();

        Assert.False(menu.Overlay.ActiveSelf);
        Assert.NotNull(menu.Background.Sprite);
        host.StepFrames(30);
        Assert.Equal("menu", host.Scenes.ActiveName);
        Assert.False(host.FindFirst<SceneLoader>()!.load); // a fresh menu
    }

    [Fact]
    public void ASceneThatCannotBeBuiltHandsThePlayerBackTheSceneTheyAreIn()
    {
        var (host, menu) = MenuHost();
        host.Step(Frame);

        menu.Loader.LoadScene(3);
        // The builder of scene 3 throws. The menu must survive as the same live object with its
        // load flag reset, otherwise the later LoadScene(1) would be ignored like a second press.
        host.StepFrames(30);

        Assert.Equal("menu", host.Scenes.ActiveName);
        Assert.True(menu.Loader.IsLive());
        Assert.False(menu.Loader.load);
        Assert.False(menu.Overlay.ActiveSelf);

        menu.Loader.LoadScene(1);
        host.StepFrames(30);
        Assert.Equal("level", host.Scenes.ActiveName);
    }
}
