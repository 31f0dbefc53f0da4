/*
 * Builds a whole chase race in code and lets a test drive it frame by frame. Start creates the
 * kit, lets the caller adjust it, stores the car choice and racer names, then loads a one-scene
 * list whose builder is Build. Build lays the route first, then the HUD, then the cameras,
 * results, ranking, timer and spawner, because later parts take references to earlier ones. The
 * parts stay in public fields, so a test can step the host and then inspect them. Cars and markers
 * are handed to the spawner as templates, not as finished objects.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

/// <summary>
/// A small chase level built in code: a square route of eight waypoints 50 units apart (400 around),
/// start points on four of them, car templates with the race components, a HUD, a timer, results and
/// a ranking. Tests change the designer values through <see cref="Configure"/> before the scene loads.
/// </summary>
internal sealed class ChaseKit
{
    public const float Frame = 1f / 60f;
    /// <summary>
    /// Corners have the even indexes and side middles the odd ones. The first point is not repeated
    /// at the end, so the closing leg from (50, 0, 0) to (0, 0, 0) comes only from wrapping the
    /// index. Build picks its start places by these indexes, so reordering the points moves the
    /// cars.
    /// </summary>
    public static readonly Vector3[] RoutePoints =
    [
        new(0, 0, 0), new(0, 0, -50), new(0, 0, -100), new(50, 0, -100),
        new(100, 0, -100), new(100, 0, -50), new(100, 0, 0), new(50, 0, 0),
    ];

    public GameHost Host { get; } = new();
    /// <summary>
    /// From here on, the scene parts are null until loading the scene has run Build; the before
    /// callback of Start cannot use them yet, while Configure can.
    /// </summary>
    public SceneObject Route = null!;
    public RouteCircuit Circuit = null!;
    public AIWaypointList AiList = null!;
    public SpawnManager Spawner = null!;
    public UIManager Hud = null!;
    public GameTimer Timer = null!;
    public GameOver Results = null!;
    public Rank Rank = null!;
    public ChaseCamera Camera = null!;
    public UiGroup Buttons = null!;
    public Camera Minimap = null!;
    public SceneObject StartLine = null!;
    public SceneObject Canvas = null!;
    public SceneObject WrongWay = null!;
    public List<UiText> Rows = new();
    public UiText PlayerRank = null!;
    public UiText RacerCountText = null!;
    public UiText TimerText = null!;
    public UiText WinText = null!, LoseText = null!, PoliceText = null!, RankOnWin = null!, RewardText = null!;
    public UiImage HpBar = null!;
    public SceneObject HpPanel = null!, LapPanel = null!, FlashBtn = null!, TimerPanel = null!, RacerCountPanel = null!;
    public SceneObject WinGui = null!, LoseGui = null!, RewardButton = null!, RacerOnlyWidget = null!;
    /// <summary>
    /// Stays null when WithLights is false.
    /// </summary>
    public PoliceFlasher? Lights;

    /// <summary>Designer values and extra objects, applied inside the scene build.</summary>
    public Action<ChaseKit>? Configure;
    /// <summary>
    /// Build reads WithLights and RowCount, and Start reads Names, before Configure is called.
    /// Change these three in the before callback; in Configure it is too late.
    /// </summary>
    public bool WithLights = true;
    public int RowCount = 8;
    public string Names = "Ada\nBo\nCy\nDee\nEd\nFay\nGus\nHal\nIda\nJo";

    /// <summary>
    /// Build hands this template to the timer, so replacing the field from Configure has no effect
    /// on Timer.expandingMessages, which has to be set itself.
    /// </summary>
    public ObjectTemplate Message = new("Message", root =>
    {
        root.AddComponent<UiRect>();
        root.AddComponent<UiText>();
        root.AddComponent<ExpandingMessages>();
    });

    /// <summary>
    /// There are two hooks because they run at different times: before sees a fresh kit with a host
    /// and no scene, configure sees the finished scene. A null selectedCar leaves the SelectedCar
    /// preference unwritten, which differs from choosing car 0.
    /// </summary>
    public static ChaseKit Start(int? selectedCar = 0, Action<ChaseKit>? configure = null, Action<ChaseKit>? before = null)
    {
        var kit = new ChaseKit { Configure = configure };
        before?.Invoke(kit);
        kit.Host.Physics.Gravity = Vector3.Zero; // the test cars have no wheels; keep them where they are put
        if (selectedCar.HasValue) kit.Host.Prefs.SetInt("SelectedCar", selectedCar.Value);
        kit.Host.Resources.AddText("RacerNames", kit.Names);
        kit.Host.Scenes.List = new SceneList().Add("TestChase", h => kit.Build(h));
        kit.Host.Scenes.Load(0);
        return kit;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames, Frame);

    /// <summary>
    /// Rounds to whole frames: 0.25 s gives 15 frames, and 0.005 s is 0.3 of a frame, so nothing is
    /// stepped.
    /// </summary>
    public void StepSeconds(float realSeconds) => Step((int)MathF.Round(realSeconds / Frame));

    private void Build(GameHost host)
    {
        // The route must come first, since the start points below look up its children, and the
        // HUD second, since the results, ranking, timer and spawner are given its widgets.
        BuildRoute(host);
        BuildHud(host);
        var camObj = host.CreateObject("Chase Camera");
        camObj.AddComponent<Camera>().IsMain = true;
        Camera = camObj.AddComponent<ChaseCamera>();
        VehicleRegistry.Of(host).ActiveCamera = Camera;
        VehicleRegistry.Of(host).FixedCameraPoint = host.CreateObject("Fixed Camera Point");
        Minimap = host.CreateObject("Minimap").AddComponent<Camera>();
        StartLine = host.CreateObject("Start Line");
        if (WithLights) Lights = host.CreateObject("Light Bar").AddComponent<PoliceFlasher>();

        var resultsObj = host.CreateObject("Results");
        Results = resultsObj.AddComponent<GameOver>();
        Results.winGUI = WinGui;
        Results.loseGUI = LoseGui;
        Results.playerRankGameOver = RankOnWin;
        Results.playerRewardedText = RewardText;
        Results.rewardedButton = RewardButton;
        Results.racerReward = [500, 300, 100, 50, 20, 10];
        Results.policeReward = [900, 600, 300];

        Rank = host.CreateObject("Rank").AddComponent<Rank>();
        Rank.rankText = Rows;
        Rank.playerRank = PlayerRank;
        Rank.gameOver = Results;
        Rank.wrongwayText = WrongWay;

        var timerObj = host.CreateObject("Timer");
        Timer = timerObj.AddComponent<GameTimer>();
        // At the kit's frame length, 90 s takes 5400 frames to step through.
        Timer.caughtTimeSec = 90f;
        Timer.canvas = Canvas;
        Timer.expandingMessages = Message;

        Spawner = host.CreateObject("Spawner").AddComponent<SpawnManager>();
        // The player templates carry the numbers 0 to 3 across both lists, racers even and police
        // odd, while the AI templates share -1, a number no player car has.
        Spawner.carRacers = [Car("Player Racer A", 0, player: true, police: false), Car("Player Racer B", 2, player: true, police: false)];
        Spawner.carPolices = [Car("Player Police A", 1, player: true, police: true), Car("Player Police B", 3, player: true, police: true)];
        Spawner.carRacersAI = [Car("AI Racer", -1, player: false, police: false)];
        Spawner.carPolicesAI = [Car("AI Police", -1, player: false, police: true)];
        Spawner.playerPointer = Marker("Player Marker");
        Spawner.opponentPointer = Marker("Racer Marker");
        Spawner.policePointer = Marker("Police Marker");
        Spawner.pointerScale = 2f;
        Spawner.heightPoint = -40f;
        Spawner.teleportHeight = -20f;
        // The racers start at the four corners, 100 units apart along the route. The police start,
        // waypoint 7 at (50, 0, 0), lies 50 units behind the first racer and faces it.
        Spawner.racerStarts = [Start(host, 0), Start(host, 2), Start(host, 4), Start(host, 6)];
        Spawner.policeStart = Start(host, 7);
        Spawner.anotherRacersStat = [new() { strength = CarStrength.Middle, hp = 40 }, new() { strength = CarStrength.Strong, hp = 50 }];
        // The first entry sets only hp, so its strength keeps the default of its type.
        Spawner.policeRacerStat = [new() { hp = 30 }, new() { strength = CarStrength.Middle, hp = 40 }, new() { strength = CarStrength.Strong, hp = 50 }];
        Spawner.policeStat = new CarSettings { strength = CarStrength.Middle, hp = 100 };
        Spawner.cam = Camera;
        Spawner.cg = Buttons;
        Spawner.minimapCam = Minimap;
        Spawner.startLine = StartLine;
        // Runs last so that a test's values replace the ones assigned above; called any earlier,
        // they would be overwritten.
        Configure?.Invoke(this);
    }

    private void BuildRoute(GameHost host)
    {
        Route = host.CreateObject("Route");
        for (int i = 0; i < RoutePoints.Length; i++)
        {
            var wp = Route.CreateChild($"Waypoint {i}", RoutePoints[i]);
            var next = RoutePoints[(i + 1) % RoutePoints.Length];
            // Each waypoint faces the next one. The remainder wraps the last index, so waypoint 7
            // looks along (-50, 0, 0) towards waypoint 0.
            wp.Rotation = MathX.LookRotation(next - RoutePoints[i]);
        }
        Circuit = Route.AddComponent<RouteCircuit>();
        AiList = Route.AddComponent<AIWaypointList>();
    }

    private void BuildHud(GameHost host)
    {
        Canvas = host.CreateObject("Canvas");
        Canvas.AddComponent<UiCanvas>();
        Buttons = Canvas.CreateChild("Buttons").AddComponent<UiGroup>();
        // Without a parent the text goes directly on the canvas.
        UiText Text(string name, SceneObject? parent = null)
        {
            var o = (parent ?? Canvas).CreateChild(name);
            o.AddComponent<UiRect>();
            return o.AddComponent<UiText>();
        }
        for (int i = 0; i < RowCount; i++) Rows.Add(Text($"Row {i}"));
        PlayerRank = Text("Player Rank");
        WrongWay = Canvas.CreateChild("Wrong Way");
        WrongWay.SetActive(false);
        HpPanel = Canvas.CreateChild("HP Panel");
        HpBar = HpPanel.CreateChild("HP Bar").AddComponent<UiImage>();
        LapPanel = Canvas.CreateChild("Lap Panel");
        FlashBtn = Canvas.CreateChild("Flash Button");
        TimerPanel = Canvas.CreateChild("Timer Panel");
        TimerText = Text("Timer Text", TimerPanel);
        RacerCountPanel = Canvas.CreateChild("Racer Count Panel");
        RacerCountText = Text("Racer Count", RacerCountPanel);
        WinGui = Canvas.CreateChild("Win");
        // The win and lose panels start hidden, and their texts and buttons are created beneath
        // them all the same, so the references handed out later are not null.
        WinGui.SetActive(false);
        WinText = Text("Win Text", WinGui);
        RankOnWin = Text("Rank On Win", WinGui);
        RewardText = Text("Reward", WinGui);
        RewardButton = WinGui.CreateChild("Double Reward");
        RacerOnlyWidget = WinGui.CreateChild("Racer Only");
        PoliceText = Text("Police Result", WinGui);
        LoseGui = Canvas.CreateChild("Lose");
        LoseGui.SetActive(false);
        LoseText = Text("Lose Text", LoseGui);

        Hud = Canvas.AddComponent<UIManager>();
        Hud.hpPanel = HpPanel;
        Hud.hpBar = HpBar;
        Hud.lapPanel = LapPanel;
        Hud.flashBtn = FlashBtn;
        Hud.timerPanel = TimerPanel;
        Hud.racerCountPanel = RacerCountPanel;
        Hud.winText = WinText;
        Hud.loseText = LoseText;
        Hud.timerText = TimerText;
        Hud.racerCountText = RacerCountText;
        Hud.racerText = [RacerOnlyWidget];
        Hud.policeText = PoliceText;
    }

    /// <summary>
    /// Copies the waypoint's position and rotation into a separate object, so moving the waypoint
    /// afterwards leaves the start where it was. Only wayPoint still refers to the route itself.
    /// </summary>
    private SpawnPoint Start(GameHost host, int waypoint)
    {
        var wp = Route.GetChild(waypoint);
        var spawn = host.CreateObject($"Start {waypoint}");
        spawn.Position = wp.Position;
        spawn.Rotation = wp.Rotation;
        return new SpawnPoint { spawn = spawn, wayPoint = wp };
    }

    /// <summary>
    /// The components are added when the template is built from, not when Car is called, so AiList
    /// is read at that later moment. Tests can call this for extra cars with other health or with
    /// control switched off.
    /// </summary>
    public ObjectTemplate Car(string name, int carNum, bool player, bool police, float health = 30f, bool control = true) => new(name, root =>
    {
        root.Layer = Layers.Cars;
        root.AddComponent<RigidBody>().IsKinematic = true; // the game places these cars; physics must not move them
        var vc = root.AddComponent<VehicleController>();
        vc.ControlEnabled = control;
        // True only for the player's racer; the player's police car and both kinds of AI car get
        // false.
        vc.UseAIInput = player && !police;
        root.AddComponent<VehicleAI>().Waypoints = AiList;
        root.AddComponent<WaypointProgressTracker>().isPlayer = player;
        var hp = root.AddComponent<RacerManager>();
        hp.isPlayer = player;
        hp.health = health;
        hp.smoke = root.CreateChild("Smoke");
        hp.smoke.SetActive(false);
        root.AddComponent<CarColor>().carNum = carNum;
        // Code that looks for a PoliceManager or CrashHit finds none on a racer.
        if (police) root.AddComponent<PoliceManager>().isPlayer = player;
        if (police) root.AddComponent<CrashHit>();
    });

    private static ObjectTemplate Marker(string name) => new(name, root => root.AddComponent<RacerMarker>());

    /// <summary>
    /// The list is static, so it belongs to SpawnManager and not to this kit. It must already hold
    /// a car, with the player's at index 0.
    /// </summary>
    public SceneObject Player => SpawnManager.gameCars[0];

    public static RacerManager Health(SceneObject car) => car.GetComponent<RacerManager>()!;

    public static VehicleController Controller(SceneObject car) => car.GetComponent<VehicleController>()!;

    /// <summary>Knocks a car out with hits of 10 until it is down.</summary>
    public static void KnockOut(SceneObject car)
    {
        var hp = Health(car);
        // Stops at the first hit that sets death. The limit of 100 hits keeps a car that never
        // goes down from hanging the test; the method then returns without an error, so the caller
        // has to check death where it matters.
        for (int i = 0; i < 100 && !hp.death; i++) hp.GetHit(10f);
    }
}
