/*
 * Builds the level's interface as one tree of objects under a canvas and keeps references to the
 * parts that other level code wires up. Build is the entry: it makes the canvas, then the
 * standings, the gameplay panels, the win and lose screens, and last the wrong-way sign and the
 * countdown. The panel step creates the UIManager and the screen step writes its texts into that
 * same component, so those two must keep their order. AddLeaveButtons comes after Build, because
 * it hangs its buttons on the finished screens and needs a shell to load scenes.
 */
using System.Numerics;
using Game;
using App.Scenes.Levels;
using App.Scenes.Shell;
using Host;

namespace App.Scenes;

/// <summary>The chase level's interface: HUD panels, standings, wrong-way sign, countdown and the win and lose screens.</summary>
public sealed class ChaseHud
{
    private static readonly Rgba PanelColour = new(0.06f, 0.08f, 0.12f, 0.7f);
    private static readonly Rgba ButtonColour = new(0.12f, 0.35f, 0.75f, 0.9f);

    /// <summary>
    /// Build and its helpers fill the null! fields from here on; an instance made with new alone
    /// still holds nulls in them.
    /// </summary>
    public SceneObject Canvas = null!;
    public UIManager Manager = null!;
    public UiGroup Buttons = null!;
    public List<UiText> Rows = new();
    public UiText PlayerRank = null!;
    public UiText LapsText = null!;
    public SceneObject WrongWay = null!;
    public SceneObject Countdown = null!;
    public SceneObject WinGui = null!, LoseGui = null!, RewardButton = null!;
    public UiText RankOnWin = null!, RewardText = null!;
    public UiButton FlashButton = null!, DoubleRewardButton = null!;
    /// <summary>
    /// One template with two users: the countdown gets it in Build, and the chase level's GameTimer
    /// takes it from here.
    /// </summary>
    public ObjectTemplate Message = null!;

    /// <summary>
    /// The number of standings lines is set by the caller: the chase level passes its extra racers
    /// plus 2, so four extras give six rows.
    /// </summary>
    public static ChaseHud Build(GameHost host, int rows)
    {
        var hud = new ChaseHud();
        hud.Canvas = host.CreateObject("Canvas");
        hud.Canvas.AddComponent<UiCanvas>();
        hud.Message = MessageTemplate();
        hud.BuildStandings(rows);
        hud.BuildPanels();
        // Needs Manager, which BuildPanels has just set; run earlier, it would fail on a null
        // reference.
        hud.BuildScreens();
        hud.WrongWay = Label(hud.Canvas, "WrongWay", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(520, 80), "<b>WRONG WAY</b>", 54, new Rgba(1f, 0.25f, 0.15f)).Owner;
        hud.WrongWay.SetActive(false);
        hud.Countdown = hud.Canvas.CreateChild("Countdown");
        hud.Countdown.SetActive(false); // shown with the buttons when the level is handed over
        var countdown = hud.Countdown.AddComponent<Countdown>();
        countdown.canvas = hud.Canvas;
        countdown.expandingMessages = hud.Message;
        return hud;
    }

    private static ObjectTemplate MessageTemplate() => new("Message", root =>
    {
        root.AddComponent<UiRect>().Size = new Vector2(600, 120);
        root.LocalScale = new Vector3(0.6f);
        var text = root.AddComponent<UiText>();
        text.FontSize = 64;
        var message = root.AddComponent<ExpandingMessages>();
        message.speed = 0.4f;
        message.color = new Rgba(1f, 0.85f, 0.2f);
        message.up = true;
    });

    /// <summary>
    /// The panel grows by 34 for each row, the same pitch the rows are laid out with, so change
    /// both together. With 6 rows the height is 40 + 204 = 244, and the rows sit at -46, -80 and so
    /// on down to -216. With 0 rows only the player's rank line is left and Rows stays empty.
    /// </summary>
    private void BuildStandings(int rows)
    {
        var panel = Panel(Canvas, "Standings", new Vector2(0, 1), new Vector2(16, -16), new Vector2(300, 40 + 34 * rows));
        PlayerRank = Label(panel, "PlayerRank", new Vector2(0, 1), new Vector2(12, -6), new Vector2(280, 40), "", 34, Rgba.White);
        for (int i = 0; i < rows; i++)
            Rows.Add(Label(panel, $"Row {i}", new Vector2(0, 1), new Vector2(12, -46 - 34 * i), new Vector2(280, 32), "", 24, Rgba.White, TextAlignment.MiddleLeft));
        PlayerRank.Alignment = TextAlignment.MiddleLeft;
    }

    /// <summary>
    /// Two pairs of panels share a place: HP and racer count in the bottom left corner, lap and
    /// timer at the top centre. Both of a pair would overlap if shown together, and this method
    /// hides none of them; it only hands them to the UIManager.
    /// </summary>
    private void BuildPanels()
    {
        Manager = Canvas.AddComponent<UIManager>();
        var hpPanel = Panel(Canvas, "HpPanel", new Vector2(0, 0), new Vector2(16, 16), new Vector2(360, 56));
        Label(hpPanel, "HpLabel", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(60, 40), "<b>HP</b>", 26, Rgba.White);
        var bar = hpPanel.CreateChild("HpBar");
        bar.AddComponent<UiRect>().Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(265, 28));
        var hpBar = bar.AddComponent<UiImage>();
        hpBar.Color = new Rgba(0.2f, 0.85f, 0.3f);
        hpBar.FillMethod = FillMethod.Horizontal;
        // The bar starts full; with the horizontal fill, a FillAmount of 0.5 draws half its width.
        hpBar.FillAmount = 1f;

        var lapPanel = Panel(Canvas, "LapPanel", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(260, 60));
        Label(lapPanel, "LapLabel", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(90, 50), "<b>LAP</b>", 30, Rgba.White);
        LapsText = Label(lapPanel, "Laps", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(150, 50), " 1  / 2", 34, Rgba.White);

        var timerPanel = Panel(Canvas, "TimerPanel", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(260, 64));
        var timerText = Label(timerPanel, "Timer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 56), "", 40, Rgba.White);
        var countPanel = Panel(Canvas, "RacerCountPanel", new Vector2(0, 0), new Vector2(16, 16), new Vector2(300, 56));
        Label(countPanel, "CountLabel", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(140, 44), "<b>RACER</b>", 24, Rgba.White);
        var countText = Label(countPanel, "Count", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(140, 44), "", 32, Rgba.White);

        var buttons = Canvas.CreateChild("Buttons");
        // Stretched over the whole canvas, so that the flash button's bottom right anchor means
        // the corner of the screen and not of a small group.
        buttons.AddComponent<UiRect>().Stretch();
        Buttons = buttons.AddComponent<UiGroup>();
        var flash = Button(buttons, "FlashButton", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(200, 80), "<b>LIGHTS</b>");
        FlashButton = flash.GetComponent<UiButton>()!;
        FlashButton.OnClick += () => Manager.OnOffFlash();

        Manager.hpPanel = hpPanel;
        Manager.hpBar = hpBar;
        Manager.lapPanel = lapPanel;
        Manager.flashBtn = flash;
        Manager.timerPanel = timerPanel;
        Manager.racerCountPanel = countPanel;
        Manager.timerText = timerText;
        Manager.racerCountText = countText;
    }

    /// <summary>
    /// Both screens are built complete but switched off, so whatever ends the level only has to
    /// activate one. Their texts start empty and are reached through the UIManager or this class's
    /// fields.
    /// </summary>
    private void BuildScreens()
    {
        WinGui = Panel(Canvas, "WinScreen", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 470));
        WinGui.SetActive(false);
        var winText = Label(WinGui, "WinText", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(520, 110), "", 44, new Rgba(1f, 0.85f, 0.2f));
        var positionLabel = Label(WinGui, "PositionLabel", new Vector2(0.5f, 1), new Vector2(-70, -140), new Vector2(200, 50), "Position", 30, Rgba.White);
        RankOnWin = Label(WinGui, "Position", new Vector2(0.5f, 1), new Vector2(80, -140), new Vector2(100, 50), "", 38, Rgba.White);
        // Shares its height, -140, with the position label and the rank, so it is an alternative
        // to that pair and not an addition to it.
        var policeText = Label(WinGui, "PoliceResult", new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(300, 50), "", 34, Rgba.White);
        RewardText = Label(WinGui, "Reward", new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(300, 50), "", 38, new Rgba(0.5f, 1f, 0.5f));
        // At 110 it lies 86 above the row of leave buttons at 24; with heights of 70 and 64 the
        // two rows do not touch.
        RewardButton = Button(WinGui, "DoubleReward", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(300, 70), "<b>DOUBLE REWARD</b>");
        DoubleRewardButton = RewardButton.GetComponent<UiButton>()!;
        App.Content.PulsingButton.AddTo(RewardButton);
        LoseGui = Panel(Canvas, "LoseScreen", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 300));
        LoseGui.SetActive(false);
        var loseText = Label(LoseGui, "LoseText", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(480, 160), "", 48, new Rgba(1f, 0.35f, 0.3f));
        Manager.winText = winText;
        Manager.loseText = loseText;
        // Takes the owning objects, not the texts, so that label and rank can be switched together
        // as one set.
        Manager.racerText = [positionLabel.Owner, RankOnWin.Owner];
        Manager.policeText = policeText;
    }

    /// <summary>
    /// The ways out of an ended level, through the level's shell: the map screen, the same level again and,
    /// after a win, the next level; a police-mode loss is recorded when the lose screen shows. The pause key
    /// on either screen answers the rate question <paramref name="rateUs"/> asks over it, or else goes to the map.
    /// </summary>
    public void AddLeaveButtons(LevelShell.Parts shell, int numLevel, RateUs? rateUs = null)
    {
        AddLeaveButtons(WinGui, shell, next: SceneCatalog.NextLevelScene(numLevel));
        AddLeaveButtons(LoseGui, shell, next: null);
        LoseGui.AddComponent<RunOnShow>().action = shell.Utils.PoliceFirstPlayLose;
        var key = Canvas.AddComponent<LeaveOnPauseKey>();
        // The pause key serves both screens through this one component, and its way out is the
        // same map scene as the MAP buttons.
        key.screens = [WinGui, LoseGui];
        key.rateUs = rateUs;
        key.pause = shell.Pause;
        key.leave = () => shell.Loader.LoadScene(SceneCatalog.MapScene);
    }

    /// <summary>
    /// Centres the row for either count of buttons. With a next level the width is 170 and the step
    /// 185, so they stand at -185, 0 and 185; without one the width is 240 and the step 255, which
    /// puts the two at -127.5 and 127.5.
    /// </summary>
    private static void AddLeaveButtons(SceneObject screen, LevelShell.Parts shell, int? next)
    {
        float width = next.HasValue ? 170 : 240;
        float step = width + 15;
        float x = next.HasValue ? -step : -step / 2;
        var mapButton = Button(screen, "MapButton", new Vector2(0.5f, 0), new Vector2(x, 24), new Vector2(width, 64), "<b>MAP</b>");
        mapButton.GetComponent<UiButton>()!.OnClick += () => shell.Loader.LoadScene(SceneCatalog.MapScene);
        var againButton = Button(screen, "AgainButton", new Vector2(0.5f, 0), new Vector2(x + step, 24), new Vector2(width, 64), "<b>AGAIN</b>");
        // Unlike the lambdas, which read the loader on the click, this reads shell.Utils right
        // now, so Utils must be set before the buttons are added.
        againButton.GetComponent<UiButton>()!.OnClick += shell.Utils.Restart;
        // With no next level the screen ends here, with neither a NEXT button nor a gate.
        if (next is not { } nextScene) return;
        var nextButton = Button(screen, "NextButton", new Vector2(0.5f, 0), new Vector2(x + 2 * step, 24), new Vector2(width, 64), "<b>NEXT</b>");
        nextButton.GetComponent<UiButton>()!.OnClick += () => shell.Loader.LoadScene(nextScene);
        var gate = screen.AddComponent<OpenMapGate>();
        gate.button = nextButton;
        gate.map = MapOfScene(nextScene);
        gate.others = [mapButton, againButton];
        // Half a step, 92.5, is what centres the other two without NEXT: from -185 and 0 they move
        // to -92.5 and 92.5.
        gate.shift = step / 2f;
    }

    /// <summary>
    /// Looks a scene index up backwards, by computing the scene of each catalogued level until one
    /// matches. A scene that belongs to no level gives map 0, the same value as a level of the
    /// first map.
    /// </summary>
    private static int MapOfScene(int scene) =>
        LevelCatalog.Levels.FirstOrDefault(l => SceneCatalog.LevelSceneIndex(l.NumLevel) == scene)?.Map ?? 0;

    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = parent.CreateChild(name);
        panel.AddComponent<UiRect>().Place(anchor, position, size);
        panel.AddComponent<UiImage>().Color = PanelColour;
        return panel;
    }

    private static UiText Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Rgba colour, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        label.Alignment = alignment;
        return label;
    }

    private static SceneObject Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        obj.AddComponent<UiImage>().Color = ButtonColour;
        obj.AddComponent<UiButton>();
        var label = Label(obj, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size, text, 28, Rgba.White);
        // The label covers the whole button, so it must let the pointer through for clicks to land
        // on the button beneath it.
        label.RaycastTarget = false;
        return obj;
    }
}
