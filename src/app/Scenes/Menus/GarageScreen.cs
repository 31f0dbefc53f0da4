/*
 * Builds the garage scene in code and wires its widgets to one GarageControllerNew. Build first
 * makes the room, the orbit camera with the audio listener and the canvas, then the controller,
 * because the button callbacks bind to that instance as they are made. The private helpers each
 * build one group of widgets and store its objects in the controller's fields or return them for
 * Build to store. From then on presses go from the buttons to the controller's methods, while the
 * way to the map and the save reset go through the scene loader.
 */
using System.Numerics;
using App.Content;
using App.Scenes.Shell;
using Game;
using Host;

namespace App.Scenes.Menus;

/// <summary>
/// The garage scene: the shown car on its turntable, paging arrows, the wallet with free coins, the stat
/// bars, buy and select, the paint panel for racers, the unlock dialog, a save reset that asks first and
/// the way on to the map screen.
/// </summary>
public static class GarageScreen
{
    public const string SceneName = "Garage";
    public const string SelectedLabel = "<b>SELECTED</b>";

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Bottom = new(0.5f, 0);

    /// <summary>Narrow enough to leave a gap to the stat panel at the top right on the 1280-wide screen.</summary>
    private const float TitleBoardWidth = 480;
    private static readonly Rgba TitleBoardColour = new(0.06f, 0.08f, 0.12f, 0.72f);

    public static void Build(GameHost host)
    {
        // A paused or slowed scene can leave another time scale on the host, and a zero would hold
        // still whatever runs on game time here.
        host.Time.TimeScale = 1f;
        GarageRoom.Build(host);
        var orbit = GarageRoom.Camera(host);
        var listener = orbit.Owner.AddComponent<AudioListener>();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var loader = LoadingOverlay.Add(host, listener, mapIDScene: -1);

        var garage = host.CreateObject("GarageController").AddComponent<GarageControllerNew>();
        // The panel comes before the cars because each DisplayCar call below is handed these same
        // two button arrays, so the cars share one set of buttons.
        var paintPanel = PaintPanel(canvas, garage, out var colourButtons, out var skinButtons);
        // One entry per skin, in the order of GarageCars.Skins. A texture that does not load
        // leaves a null in its slot rather than being dropped, so an icon's index still matches
        // its skin button's index.
        var icons = GarageCars.Skins.Select(s => Texture.Load(host, CarColor.SkinFolder + GarageCars.IconOf(s)) is { } t ? (Sprite?)Sprite.Whole(t) : null).ToArray();
        var paints = GarageCars.All.Select(c => GarageRoom.DisplayCar(host, c, colourButtons, skinButtons, icons)).ToArray();

        // Keeps the order of GarageCars.All, so a car's index here is its index in that list.
        garage.cars = paints.Select(p => p.Owner).ToArray();
        garage.price = GarageCars.Prices;
        garage.colorBtns = paintPanel;
        garage.money = Wallet(canvas, garage);
        (garage.maxSpeedImage, garage.accelerateImage) = StatBars(canvas);
        garage.prevBtn = MenuKit.Button(canvas, "PrevButton", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(90, 130), "<b><</b>", garage.OnBtnPrev, fontSize: 60).Owner;
        garage.nextBtn = MenuKit.Button(canvas, "NextButton", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(90, 130), "<b>></b>", garage.OnBtnNext, fontSize: 60).Owner;
        BuyAndSelect(canvas, garage);
        garage.dialogUnlockColor = MenuDialogs.Ask(canvas, "UnlockDialog",
            "<b>This paint is locked.</b>\nWatch a short video to unlock it?", "<b>WATCH</b>", garage.OnBtnUnlockColorOk);

        Title(canvas, garage);
        // The hint gives up the pointer so that a drag begun over its text is not caught by the
        // label.
        MenuKit.Label(canvas, "CameraHint", BottomRight, new Vector2(-24, 112), new Vector2(300, 28), "<i>drag to turn, wheel to zoom</i>", 20,
            new Rgba(0.75f, 0.8f, 0.9f), TextAlignment.MiddleRight).RaycastTarget = false;
        var play = MenuKit.Button(canvas, "PlayButton", BottomRight, new Vector2(-24, 24), new Vector2(260, 84), "<b>PLAY</b>",
            () => loader.LoadScene(SceneCatalog.MapScene), new Rgba(0.1f, 0.6f, 0.3f, 0.95f), fontSize: 40);
        PulsingButton.AddTo(play.Owner);
        // The dialog hides itself before the erase action runs. ResetAll is called through the
        // first car's paint component, which needs at least one car in GarageCars.All, and the
        // reload then rebuilds the scene so that no widget goes on showing the state from before
        // the reset.
        var reset = MenuDialogs.Ask(canvas, "ResetDialog",
            "<b>Erase the whole save?</b>\nMoney, cars, paints, maps and trophies all go.", "<b>ERASE</b>", () =>
            {
                paints[0].ResetAll();
                loader.ReloadScene();
            }, "<b>KEEP</b>");
        MenuKit.Button(canvas, "ResetButton", TopRight, new Vector2(-24, -200), new Vector2(220, 44), "RESET SAVE", () => reset.SetActive(true),
            MenuKit.QuietButtonColour, fontSize: 22);
        // Sits in the reset button's row: its margin of 24, its width of 220 and a gap of 12 give
        // the offset of 256.
        MenuAds.Add(host, canvas, TopRight, new Vector2(-256, -200));
        var shell = MenuShell.Add(host);
        MenuShell.AddSettings(host, canvas, TopLeft, new Vector2(24, -146), new Vector2(230, 44));
        MenuKit.Button(canvas, "QuitButton", TopLeft, new Vector2(24, -198), new Vector2(230, 44), "QUIT", shell.Utils.Quit,
            MenuKit.QuietButtonColour, fontSize: 22);
    }

    private static void Title(SceneObject canvas, GarageControllerNew garage)
    {
        var title = canvas.AddComponent<GarageCarTitle>();
        title.garage = garage;
        // A board of its own under the name: the orbit camera moves the room's wall banner behind it, and
        // light text over the bright chevrons is hard to read.
        var board = MenuKit.Panel(canvas, "TitleBoard", Top, new Vector2(0, -14), new Vector2(TitleBoardWidth, 108), TitleBoardColour);
        // Lets the pointer through to what lies behind the board. The lookup relies on
        // MenuKit.Panel putting a UiImage on the object it returns.
        board.GetComponent<UiImage>()!.RaycastTarget = false;
        title.nameText = MenuKit.Label(board, "CarName", Top, new Vector2(0, -8), new Vector2(TitleBoardWidth, 60), "", 46);
        title.roleText = MenuKit.Label(board, "CarRole", Top, new Vector2(0, -64), new Vector2(TitleBoardWidth, 34), "", 26, new Rgba(0.8f, 0.85f, 1f));
    }

    private static PlayerMoneyNew Wallet(SceneObject canvas, GarageControllerNew garage)
    {
        var text = MenuKit.Label(canvas, "Money", TopLeft, new Vector2(24, -24), new Vector2(380, 46), "", 32, new Rgba(1f, 0.85f, 0.25f),
            TextAlignment.MiddleLeft);
        // The question takes its amount from the controller's FreeCoins constant, so the text
        // follows a change there. The button below only shows the dialog; the controller is called
        // from the yes button.
        var coins = MenuDialogs.Ask(canvas, "FreeCoinsDialog",
            $"<b>Free coins!</b>\nWatch a short video for {GarageControllerNew.FreeCoins} coins?", "<b>WATCH</b>", garage.OnBtnFreeCoinsOk);
        MenuKit.Button(canvas, "FreeCoinsButton", TopLeft, new Vector2(24, -80), new Vector2(230, 50), "<b>+ FREE COINS</b>",
            () => coins.SetActive(true), new Rgba(0.85f, 0.55f, 0.1f, 0.95f), fontSize: 24);
        // The money component goes on the label's own object, and the label is created empty, so
        // the text has to come from outside this method.
        return text.Owner.AddComponent<PlayerMoneyNew>();
    }

    private static (UiImage Speed, UiImage Accelerate) StatBars(SceneObject canvas)
    {
        var panel = MenuKit.Panel(canvas, "Stats", TopRight, new Vector2(-24, -24), new Vector2(360, 160));
        // A bar takes 54 units from its y: the track starts 32 below and is 22 high. The second
        // therefore ends at 88 + 54 = 142, inside the panel's 160. The tuple order must match the
        // controller fields it is assigned to, speed first.
        return (Bar(panel, "Speed", "SPEED", -20), Bar(panel, "Acceleration", "ACCELERATION", -88));
    }

    private static UiImage Bar(SceneObject panel, string name, string label, float y)
    {
        MenuKit.Label(panel, name + "Label", TopLeft, new Vector2(18, y), new Vector2(320, 28), label, 22, alignment: TextAlignment.MiddleLeft);
        var track = MenuKit.Panel(panel, name + "Track", TopLeft, new Vector2(18, y - 32), new Vector2(324, 22), new Rgba(0.02f, 0.02f, 0.03f));
        var fill = track.CreateChild(name + "Bar");
        fill.AddComponent<UiRect>().Stretch(2f);
        var bar = fill.AddComponent<UiImage>();
        // With a horizontal fill the bar's value is set through FillAmount, and its rectangle
        // keeps its size. No value is set here, as the image is handed to the controller.
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>
    /// The buy button, the select button and the selected panel have the same place and size, so
    /// only one should show at a time. That choice is not made here: the controller receives all
    /// three objects and the price label's object.
    /// </summary>
    private static void BuyAndSelect(SceneObject canvas, GarageControllerNew garage)
    {
        var price = MenuKit.Label(canvas, "Price", Bottom, new Vector2(0, 132), new Vector2(420, 44), "", 32, new Rgba(1f, 0.85f, 0.25f));
        garage.priceTxt = price.Owner;
        garage.buyBtn = MenuKit.Button(canvas, "BuyButton", Bottom, new Vector2(0, 40), new Vector2(300, 80), "<b>BUY</b>", garage.OnBtnBuy,
            new Rgba(0.85f, 0.55f, 0.1f, 0.95f), fontSize: 38).Owner;
        PulsingButton.AddTo(garage.buyBtn);
        garage.selectBtn = MenuKit.Button(canvas, "SelectButton", Bottom, new Vector2(0, 40), new Vector2(300, 80), "<b>SELECT</b>", garage.OnBtnSelect,
            fontSize: 38).Owner;
        var selected = MenuKit.Panel(canvas, "Selected", Bottom, new Vector2(0, 40), new Vector2(300, 80), new Rgba(0.1f, 0.45f, 0.25f, 0.9f));
        MenuKit.Label(selected, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80), SelectedLabel, 34);
        // The field takes the whole panel, so switching it off hides the green backing together
        // with the text.
        garage.selectTxt = selected;
    }

    /// <summary>The paint panel: a colour button per paint and a skin button per skin, each with its padlock as first child.</summary>
    private static SceneObject PaintPanel(SceneObject canvas, GarageControllerNew garage, out SceneObject[] colours, out SceneObject[] skins)
    {
        var panel = MenuKit.Panel(canvas, "PaintPanel", BottomLeft, new Vector2(24, 24), new Vector2(300, 250));
        MenuKit.Label(panel, "Heading", TopLeft, new Vector2(16, -10), new Vector2(260, 32), "<b>PAINT</b>", 26, alignment: TextAlignment.MiddleLeft);
        // Four swatches to a row, 68 apart across and 64 down: i = 5 is column 1, row 1, at (84,
        // -116). A second row ends at -172, just above the skin heading at -180, so a ninth paint
        // would run into it. Each lambda holds its own i, which makes the position in the list the
        // number passed to SetColor. ToArray makes the buttons once; a lazy sequence would build
        // them again on each pass.
        colours = GarageCars.Paints.Select((paint, i) =>
            Ringed(RoundButton.Make(PaintButton(panel, $"Colour{i}", new Vector2(16 + i % 4 * 68, -52 - i / 4 * 64), new Vector2(56, 56), paint, () => garage.SetColor(i))))).ToArray();
        MenuKit.Label(panel, "SkinHeading", TopLeft, new Vector2(16, -180), new Vector2(120, 28), "<b>SKINS</b>", 22, alignment: TextAlignment.MiddleLeft);
        // Spaced 66 apart, the third skin ends at 96 + 132 + 58 = 286 of the panel's 300, so a
        // fourth would stick out. The buttons start plain white; the icons travel with them to
        // DisplayCar.
        skins = GarageCars.Skins.Select((_, i) =>
            PaintButton(panel, $"Skin{i}", new Vector2(96 + i * 66, -176), new Vector2(58, 58), Rgba.White, () => garage.SetTexture(i))).ToArray();
        return panel;
    }

    /// <summary>Lays a rim over a round swatch so that its edge shows on the dark panel, dark paints included.</summary>
    private static SceneObject Ringed(SceneObject swatch)
    {
        var ring = swatch.CreateChild("Ring");
        ring.AddComponent<UiRect>().Stretch(0f);
        var image = ring.AddComponent<UiImage>();
        image.Sprite = Sprite.Whole(EffectTextures.PaintSwatchRing);
        // The rim covers the whole swatch, so it must not take the pointer or presses would miss
        // the button under it.
        image.RaycastTarget = false;
        return swatch;
    }

    private static SceneObject PaintButton(SceneObject panel, string name, Vector2 position, Vector2 size, Rgba colour, Action press)
    {
        var obj = panel.CreateChild(name);
        obj.AddComponent<UiRect>().Place(TopLeft, position, size);
        // Made before any other child so that the padlock stays the first one; the rim of a colour
        // swatch is added only after this method returns.
        var lockMarker = obj.CreateChild("Lock");
        lockMarker.AddComponent<UiRect>().Stretch(8f);
        var padlock = lockMarker.AddComponent<UiImage>();
        padlock.Sprite = MenuArt.Padlock48;
        // A press on the padlock still reaches the button, so the action runs for a locked paint
        // too and the controller can respond to it.
        padlock.RaycastTarget = false;
        obj.AddComponent<UiImage>().Color = colour;
        var click = obj.AddComponent<AudioSource>();
        click.Clip = GameSounds.ClickTick;
        var button = obj.AddComponent<UiButton>();
        // Handlers run in the order they are added, so the click sounds before the action.
        button.OnClick += click.Play;
        button.OnClick += press;
        return obj;
    }
}
