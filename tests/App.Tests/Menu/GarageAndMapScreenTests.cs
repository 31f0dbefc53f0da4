/*
 * Drives the garage and map screens headlessly, through the scene list the game uses and the
 * buttons a player would press. Open stores preferences, loads a scene and steps it; Press then
 * clicks a visible button by name, and StepUntilLoaded follows a change of scene. The checks read
 * the resulting objects, layout rectangles, preferences and log. Preferences are the state shared
 * between screens, so stored values have to be set before the scene loads.
 */
using App.Scenes;
using App.Scenes.Levels;
using App.Scenes.Menus;
using Game;
using Host;

namespace App.Tests.Menu;

/// <summary>The garage and map scenes as the player reaches them: built from the scene list and run headless.</summary>
public class GarageAndMapScreenTests
{
    /// <summary>
    /// Preferences are written before the load so that the scene starts from them. Three frames
    /// then let its objects settle before the caller presses or measures anything.
    /// </summary>
    private static (GameHost Host, MemoryLogSink Log) Open(int scene, params (string Key, int Value)[] stored)
    {
        var log = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(log));
        foreach (var (key, value) in stored) host.Prefs.SetInt(key, value);
        host.Scenes.List = SceneCatalog.Create();
        host.Scenes.Load(scene);
        host.StepFrames(3);
        return (host, log);
    }

    /// <summary>
    /// Single makes a missing button, or two visible ones of the same name, an error. The active
    /// filter matters because closed dialogs may hold buttons with the same name. Click goes
    /// straight to the button, so this does not show whether a pointer could reach it.
    /// </summary>
    private static void Press(GameHost host, string name) =>
        host.FindAll<UiButton>().Single(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy).Click();

    /// <summary>Steps until the loader has moved on to another scene (it waits a moment behind the overlay first).</summary>
    private static void StepUntilLoaded(GameHost host, string scene)
    {
        // Allows 600 frames, ten seconds of game time, and the assertion after it reports a change
        // of scene that did not happen.
        for (int i = 0; i < 600 && host.Scenes.ActiveName != scene; i++) host.Step(1f / 60f);
        Assert.Equal(scene, host.Scenes.ActiveName);
    }

    [Fact]
    public void TheGarageShowsOneCarOfTheCatalogAndItsDisplayCarsLogNoErrors()
    {
        var (host, log) = Open(SceneCatalog.GarageScene);
        var garage = host.FindFirst<GarageControllerNew>()!;

        Press(host, "NextButton");
        Press(host, "NextButton");
        host.StepFrames(120);

        Assert.Equal(GarageCars.All.Count, garage.cars.Length);
        Assert.Equal(GarageCars.Prices, garage.price);
        Assert.Single(garage.cars, c => c.ActiveSelf);
        // Two presses of NextButton lead from car 0 to car 2, whose price the label must then
        // show.
        Assert.True(garage.cars[2].ActiveSelf);
        Assert.Equal("Price :   " + GarageCars.Get(2).Price, host.FindObject("Price")!.GetComponent<UiText>()!.Text);
        // Errors that mention sound are tolerated; any other logged error fails.
        Assert.DoesNotContain(log.Errors, e => !e.Contains("sound"));
        Assert.Equal(0, host.HandlerFailures);
    }

    [Fact]
    public void TheCarsTitleSitsOnABoardOfItsOwnThatNoOtherWidgetCovers()
    {
        var (host, _) = Open(SceneCatalog.GarageScene);
        var board = host.FindObject("TitleBoard")!;
        var boardRect = board.GetComponent<UiRect>()!.ScreenRect;

        foreach (var text in new[] { "CarName", "CarRole" })
        {
            var label = host.FindObject(text)!;
            Assert.Same(board, label.Parent);
            Assert.NotEqual("", label.GetComponent<UiText>()!.Text);
            Assert.True(Inside(label.GetComponent<UiRect>()!.ScreenRect, boardRect), text);
        }
        Assert.True(Inside(boardRect, (System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1280, 720))));
        // Compares the board with its visible siblings that have an image that is not fully
        // transparent. Images 1280 or wider are left out, since a full-width backdrop overlaps
        // everything.
        var others = board.Parent!.Children.Where(c => c != board && c.ActiveInHierarchy && c.GetComponent<UiImage>() is { Color.A: > 0f })
            .Select(c => (c.Name, Rect: c.GetComponent<UiRect>()!.ScreenRect)).Where(o => o.Rect.Size.X < 1280).ToList();
        Assert.NotEmpty(others);
        Assert.All(others, o => Assert.False(Overlap(o.Rect, boardRect), o.Name));
    }

    /// <summary>
    /// Shared edges count as inside, so a label exactly as wide as its board passes.
    /// </summary>
    private static bool Inside((System.Numerics.Vector2 TopLeft, System.Numerics.Vector2 Size) inner, (System.Numerics.Vector2 TopLeft, System.Numerics.Vector2 Size) outer) =>
        inner.TopLeft.X >= outer.TopLeft.X && inner.TopLeft.Y >= outer.TopLeft.Y
        && inner.TopLeft.X + inner.Size.X <= outer.TopLeft.X + outer.Size.X && inner.TopLeft.Y + inner.Size.Y <= outer.TopLeft.Y + outer.Size.Y;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one spanning x 0
    /// to 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Overlap((System.Numerics.Vector2 TopLeft, System.Numerics.Vector2 Size) a, (System.Numerics.Vector2 TopLeft, System.Numerics.Vector2 Size) b) =>
        a.TopLeft.X < b.TopLeft.X + b.Size.X && b.TopLeft.X < a.TopLeft.X + a.Size.X
        && a.TopLeft.Y < b.TopLeft.Y + b.Size.Y && b.TopLeft.Y < a.TopLeft.Y + a.Size.Y;

    [Fact]
    public void PaintButtonsReachTheShownCarAndTheResetAsksBeforeErasing()
    {
        var (host, _) = Open(SceneCatalog.GarageScene, ("Money", 500));
        var paint = host.FindFirst<GarageControllerNew>()!.cars[0].GetComponent<CarColor>()!;
        int worn = paint.colorNum;
        // The colour after the worn one, wrapping round at the end of the paints, is certain to
        // differ from it as long as there are at least two.
        int locked = (worn + 1) % GarageCars.Paints.Length;

        Press(host, $"Colour{locked}");
        Assert.True(host.FindObject("UnlockDialog")!.ActiveSelf);
        Assert.Equal(worn, host.Prefs.GetInt("CarColor0"));
        Press(host, "No");

        Press(host, "ResetButton");
        Assert.True(host.FindObject("ResetDialog")!.ActiveSelf);
        Assert.Equal(500, host.Prefs.GetInt("Money"));
        // Yes is looked up inside this dialog, which keeps a button of the same name elsewhere
        // from being pressed. The money has to survive opening the dialog and go once this is
        // clicked.
        host.FindObject("ResetDialog")!.FindDescendant("Yes")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(0, host.Prefs.GetInt("Money"));
    }

    [Theory]
    [InlineData(SceneCatalog.GarageScene, "FreeCoinsButton", "FreeCoinsDialog")]
    [InlineData(SceneCatalog.GarageScene, LockedColour, "UnlockDialog")]
    [InlineData(SceneCatalog.GarageScene, "ResetButton", "ResetDialog")]
    [InlineData(SceneCatalog.MapScene, "ResetMapsButton", "ResetMapsDialog")]
    public void AnOpenDialogCoversEveryButtonBehindIt(int scene, string opener, string dialogName)
    {
        var (host, _) = Open(scene);
        // The list is taken before the dialog opens, so it holds the buttons behind it and none
        // that the dialog brings.
        var behind = host.FindAll<UiButton>().Where(b => b.Owner.ActiveInHierarchy).ToList();
        Press(host, opener == LockedColour ? LockedColourButton(host) : opener);
        host.StepFrames(1);
        var dialog = host.FindObject(dialogName)!;
        Assert.True(dialog.ActiveSelf);

        var ui = UiSystem.Of(host);
        foreach (var button in behind)
        {
            var (topLeft, size) = button.Owner.GetComponent<UiRect>()!.ScreenRect;
            // Asks the UI which button a press at the centre would reach. No button, or one
            // belonging to the dialog, is fine; anything else means the press got through.
            var hit = ui.ButtonAt(topLeft + size / 2f);
            Assert.True(hit == null || IsInside(hit.Owner, dialog), $"{button.Owner.Name} still takes a press under {dialogName}");
        }
        // The cover must not swallow the dialog's own buttons, so a press on No has to reach No.
        Assert.Same(dialog.FindDescendant("No"), ui.ButtonAt(Centre(dialog.FindDescendant("No")!))?.Owner);
    }

    [Theory]
    [InlineData(SceneCatalog.GarageScene, "FreeCoinsButton", "FreeCoinsDialog")]
    [InlineData(SceneCatalog.GarageScene, LockedColour, "UnlockDialog")]
    [InlineData(SceneCatalog.GarageScene, "ResetButton", "ResetDialog")]
    [InlineData(SceneCatalog.GarageScene, "SettingsButton", "SettingsPanel")]
    [InlineData(SceneCatalog.MapScene, "ResetMapsButton", "ResetMapsDialog")]
    public void ThePauseKeyClosesAnOpenDialogAsItsNoButtonWould(int scene, string opener, string dialogName)
    {
        // Money and an opened map are stored so that a pause key acting as Yes would show: a reset
        // would erase them.
        var (host, _) = Open(scene, ("Money", 500), ("OpenLevel1", 1));
        Press(host, opener == LockedColour ? LockedColourButton(host) : opener);
        host.StepFrames(1);
        var dialog = host.FindObject(dialogName)!;
        Assert.True(dialog.ActiveSelf);

        // The key is down for a single frame and then released, so the later frames do not see a
        // second press.
        host.Input.PausePressed = true;
        host.Step(1f / 60f);
        host.Input.PausePressed = false;
        host.StepFrames(2);

        Assert.False(dialog.ActiveSelf);
        Assert.Equal(500, host.Prefs.GetInt("Money"));
        Assert.Equal(1, host.Prefs.GetInt("OpenLevel1"));
        Assert.Equal(scene == SceneCatalog.GarageScene ? "Garage" : MapScreen.SceneName, host.Scenes.ActiveName);
        // Opening the dialog again shows that the pause key closed it properly and left its button
        // working.
        Press(host, opener == LockedColour ? LockedColourButton(host) : opener);
        Assert.True(dialog.ActiveSelf, "the dialog opens again after the pause key closed it");
    }

    /// <summary>Stands for a colour the shown car does not wear: its first colour is drawn at random and is open.</summary>
    private const string LockedColour = "a locked colour";

    /// <summary>
    /// The worn colour is read when needed because it differs between runs. The next one wraps
    /// round: with six paints, a car wearing 5 gives Colour0.
    /// </summary>
    private static string LockedColourButton(GameHost host)
    {
        var paint = host.FindFirst<GarageControllerNew>()!.cars[0].GetComponent<CarColor>()!;
        return $"Colour{(paint.colorNum + 1) % GarageCars.Paints.Length}";
    }

    /// <summary>
    /// The ancestor itself counts as inside, and the climb ends at the root, whose parent is null.
    /// </summary>
    private static bool IsInside(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    private static System.Numerics.Vector2 Centre(SceneObject obj)
    {
        var (topLeft, size) = obj.GetComponent<UiRect>()!.ScreenRect;
        return topLeft + size / 2f;
    }

    [Fact]
    public void PlayGoesToTheMapsWhereOnlyTheFirstMapIsOpenOnAFreshSave()
    {
        var (host, _) = Open(SceneCatalog.GarageScene);
        Press(host, "PlayButton");
        StepUntilLoaded(host, MapScreen.SceneName);
        host.StepFrames(2);

        Assert.True(host.FindObject("Map0")!.ActiveSelf);
        // Each closed map has two objects, and exactly the padlocked one must be active in place
        // of the map.
        for (int k = 1; k < 6; k++)
        {
            Assert.False(host.FindObject($"Map{k}")!.ActiveSelf);
            Assert.True(host.FindObject($"LockedMap{k}")!.ActiveSelf, $"map {k} shows its padlock in its place");
        }
    }

    public static TheoryData<string, int> OverlayPictures() => new()
    {
        { "Map", App.Content.MapPictures.MapCount },
        { "Garage", 0 },
        { "Chase", 0 },
        { Showroom.SceneName, 0 },
    };

    /// <summary>Only the map screen opens levels with their map's picture; elsewhere the overlay carries none, so no other scene draws them.</summary>
    [Theory]
    [MemberData(nameof(OverlayPictures))]
    public void OnlyTheMapScreensLoadingOverlayCarriesTheMapPictures(string scene, int pictures)
    {
        // The named cases use the catalog's indices; the showroom falls to the last arm and is
        // looked up by its scene name.
        int index = scene switch
        {
            "Map" => SceneCatalog.MapScene,
            "Garage" => SceneCatalog.GarageScene,
            "Chase" => SceneCatalog.LevelSceneIndex(0),
            _ => SceneCatalog.Create().IndexOf(scene),
        };
        var (host, log) = Open(index);
        Assert.Equal(index, host.Scenes.ActiveIndex);
        var sprites = host.FindFirst<LoadingImage>()!.mapSprites;
        Assert.Equal(pictures, sprites.Length);
        Assert.All(sprites, s => Assert.NotNull(s));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AMapButtonLoadsAnExistingLevelWithTheMapsPictureAndMarksItsBadge()
    {
        var (host, _) = Open(SceneCatalog.MapScene, ("OpenLevel1", 1), ("Trophy0", 2));
        var maps = host.FindFirst<LevelManager>()!;
        // Trophies are stored counting from 1 and sprites are indexed from 0, so a stored 2 shows
        // sprite 1. Map 1 has no stored trophy and its image stays hidden.
        Assert.Same(maps.trophySprite[1], maps.trophyImages[0].Sprite);
        Assert.False(maps.trophyImages[1].Owner.ActiveSelf);
        // Filtering by the parent's name keeps the level buttons and leaves out the others on the
        // screen. Opening map 1 leaves levels 0 to 3 playable.
        var buttons = host.FindAll<UiButton>().Where(b => b.Owner.Name.EndsWith("Button") && b.Owner.Parent!.Name.StartsWith("Map")).ToList();
        Assert.Equal(LevelCatalog.Levels.Count(l => l.NumLevel < 4), buttons.Count); // maps 0 and 1 are open

        // Every open map has a chase button; the first map's is pressed.
        host.FindAll<UiButton>().Single(b => b.Owner.Name == "ChaseButton" && b.Owner.Parent!.Name == "Map0").Click();
        // The picture is checked before stepping on, because the loading overlay belongs to the
        // map screen and goes with it.
        Assert.Same(host.FindFirst<LoadingImage>()!.mapSprites[0], host.FindObject("MapPicture")!.GetComponent<UiImage>()!.Sprite);
        StepUntilLoaded(host, LevelCatalog.Levels[0].Name);
        Assert.Equal(SceneCatalog.LevelSceneIndex(0), host.Scenes.ActiveIndex);
    }

    [Fact]
    public void AfterTheFirstLevelEndsTheMapScreenShowsWhatItWon()
    {
        var host = new GameHost();
        host.Random.Reseed(1);
        host.Scenes.List = SceneCatalog.Create();
        RunOptions.Of(host).Autopilot = true;
        host.Scenes.Load(LevelCatalog.Levels[0].Name);
        // The run is capped at 36000 frames, ten minutes of game time; a level without a result by
        // then fails at the next assertion.
        for (int i = 0; i < 60 * 60 * 10 && host.RunResult == null; i++) host.Step(1f / 60f);
        Assert.NotNull(host.RunResult);
        bool won = host.RunResult!.Contains(" win ");
        int trophy = host.Prefs.GetInt("Trophy0");

        host.Scenes.Load(SceneCatalog.MapScene);
        host.StepFrames(2);

        var maps = host.FindFirst<LevelManager>()!;
        // The expectations follow whichever way the run ended: a win must open map 1, a loss must
        // leave it closed.
        Assert.Equal(won, host.FindObject("Map1")!.ActiveSelf);
        Assert.True(host.FindObject("LockedMap2")!.ActiveSelf && !host.FindObject("Map2")!.ActiveSelf);
        Assert.Equal(trophy != 0, maps.trophyImages[0].Owner.ActiveSelf);
        // A stored 0 means no trophy, so just 1 to 3 are matched to sprites 0 to 2.
        if (trophy is >= 1 and <= 3) Assert.Same(maps.trophySprite[trophy - 1], maps.trophyImages[0].Sprite);
        if (won) Assert.True(maps.newMap[0].ActiveSelf, "a newly opened map carries its badge");
    }
}
