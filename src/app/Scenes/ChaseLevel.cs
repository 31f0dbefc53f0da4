using System.Numerics;
using Game;
using Host;

namespace App.Scenes;

/// <summary>
/// The chase level: the selected car decides whether the player races (chased by an AI police car among
/// AI racers) or hunts racers in the police car against the chase timer.
/// </summary>
public static class ChaseLevel
{
    public const string SceneName = "Chase";

    /// <summary>What a build may leave out or add: scenery and meshes (for the benchmark) and extra racers.</summary>
    public sealed record Options(bool Visuals = true, int ExtraRacers = 3);

    /// <summary>How many AI racer templates the spawner picks from; each wears a random paint or skin.</summary>
    private const int RacerTemplates = 4;
    private static readonly Rgba PolicePaint = new(0.92f, 0.92f, 0.95f);

    public static void Build(GameHost host) => Build(host, new Options());

    public static void Build(GameHost host, Options options)
    {
        bool autopilot = RunOptions.Of(host).Autopilot;
        var track = ChaseTrack.Build(host, options.Visuals);
        var waypoints = track.AiRoute;

        var hud = ChaseHud.Build(host, rows: options.ExtraRacers + 2);
        var results = BuildResults(host, hud);
        var rank = BuildRank(host, hud, results);
        BuildTimer(host, hud);
        var (cam, minimap) = BuildCameras(host, track);
        BuildLaps(host, track, hud);
        hud.DoubleRewardButton.OnClick += rank.ShowRewardedAds;

        var spawner = host.CreateObject("SpawnManager").AddComponent<SpawnManager>();
        spawner.carRacers = GarageCars.Racers.Select(c => ChaseCars.PlayerCar(c, waypoints, 100f, autopilot, options.Visuals)).ToArray();
        spawner.carPolices = GarageCars.PoliceCars.Select(c => ChaseCars.PlayerCar(c, waypoints, 100f, autopilot, options.Visuals)).ToArray();
        spawner.carRacersAI = Enumerable.Range(0, RacerTemplates)
            .Select(i => ChaseCars.Car($"Racer {i + 1}", ChaseCars.Role.AIRacer, GarageCars.Paints, waypoints, 30f, options.Visuals))
            .ToArray();
        spawner.carPolicesAI = [ChaseCars.Car("Police", ChaseCars.Role.AIPolice, [PolicePaint], waypoints, 0f, options.Visuals)];
        spawner.playerPointer = ChaseCars.Marker("Player Marker", new Rgba(0.2f, 0.6f, 1f), options.Visuals);
        spawner.opponentPointer = ChaseCars.Marker("Racer Marker", new Rgba(1f, 0.8f, 0.1f), options.Visuals);
        spawner.policePointer = ChaseCars.Marker("Police Marker", new Rgba(1f, 0.15f, 0.1f), options.Visuals);
        spawner.pointerScale = 1f;
        spawner.heightPoint = -40f;
        spawner.teleportHeight = track.FallOffHeight;
        spawner.racerStarts = BuildStarts(host, track);
        // The police waits 40 m behind the racers but counts its progress from their waypoint, so that the
        // racers lead it rather than trail it by almost a lap.
        spawner.policeStart = Place(host, "Police Start", track.Starts[0].Position - Forward(track.Starts[0].Rotation) * 40f,
            track.Starts[0].Rotation, track.Starts[0].Waypoint);
        spawner.anotherRacersStat = Enumerable.Range(0, options.ExtraRacers)
            .Select(i => new CarSettings { strength = (CarStrength)(i % 3), hp = 30f + 10f * (i % 3) })
            .ToArray();
        spawner.policeRacerStat =
        [
            new CarSettings { strength = CarStrength.Low, hp = 30f },
            new CarSettings { strength = CarStrength.Middle, hp = 40f },
            new CarSettings { strength = CarStrength.Strong, hp = 50f },
        ];
        spawner.policeStat = new CarSettings { strength = CarStrength.Middle, hp = 100f };
        spawner.cam = cam;
        spawner.cg = hud.Buttons;
        spawner.minimapCam = minimap;
        spawner.countdown = hud.Countdown;
        spawner.startLine = BuildStartLine(host, track, options.Visuals);
        App.Content.PoliceArrow.Build(host, options.Visuals);
        if (options.Visuals) BuildHoarding(track);
    }

    /// <summary>A scrolling advertising hoarding beyond the barrier a little past the start, turned to the oncoming cars.</summary>
    private static void BuildHoarding(BuiltTrack track)
    {
        var point = track.Route.GetRoutePoint(ChaseTrack.StartLineDistance + 70f);
        var along = Vector3.Normalize(point.Direction with { Y = 0f });
        var right = Vector3.Cross(along, Vector3.UnitY);
        var foot = point.Position + right * (TestTrack.Definition().RoadWidth / 2f + 7f) - new Vector3(0, 0.5f, 0);
        App.Content.Hoarding.Build(track.Root.Host, foot, Vector3.Normalize(-right - along * 0.6f));
    }

    private static GameOver BuildResults(GameHost host, ChaseHud hud)
    {
        var results = host.CreateObject("GameOver").AddComponent<GameOver>();
        results.numLevel = 0;
        results.winGUI = hud.WinGui;
        results.loseGUI = hud.LoseGui;
        results.playerRankGameOver = hud.RankOnWin;
        results.playerRewardedText = hud.RewardText;
        results.rewardedButton = hud.RewardButton;
        results.racerReward = [1500, 900, 600, 300, 150, 80, 40];
        results.policeReward = [2000, 1200, 700];
        return results;
    }

    private static Rank BuildRank(GameHost host, ChaseHud hud, GameOver results)
    {
        var rank = host.CreateObject("Rank").AddComponent<Rank>();
        rank.rankText = hud.Rows;
        rank.playerRank = hud.PlayerRank;
        rank.rivalColorText = Rgba.White;
        rank.playerColorText = new Rgba(1f, 0.85f, 0.2f);
        rank.gameOver = results;
        rank.wrongwayText = hud.WrongWay;
        return rank;
    }

    private static void BuildTimer(GameHost host, ChaseHud hud)
    {
        var timer = host.CreateObject("GameTimer").AddComponent<GameTimer>();
        timer.caughtTimeSec = 150f; // a good driver catches the first racer well inside this
        timer.canvas = hud.Canvas;
        timer.expandingMessages = hud.Message;
    }

    private static (ChaseCamera Cam, Camera Minimap) BuildCameras(GameHost host, BuiltTrack track)
    {
        var camObj = host.CreateObject("MainCamera");
        var main = camObj.AddComponent<Camera>();
        main.IsMain = true;
        main.CullingMask = Layers.All & ~Layers.Mask(ChaseCars.MarkerLayer);
        main.FarClip = 1500f;
        camObj.AddComponent<AudioListener>();
        App.Content.SpeedBlur.AddTo(camObj);
        var cam = camObj.AddComponent<ChaseCamera>();
        var registry = VehicleRegistry.Of(host);
        registry.ActiveCamera = cam;
        registry.FixedCameraPoint = host.CreateObject("FixedCameraPoint");
        cam.FixedPoint = registry.FixedCameraPoint;

        var viewport = new ViewRect(0.80f, 0.52f, 0.18f, 0.46f);
        const float fieldOfView = 45f;
        float aspect = viewport.Width * 16f / (viewport.Height * 9f);
        var (centre, half) = ChaseTrack.Extent(track);
        // High enough that the whole circuit fits, with a margin, in the minimap's view.
        float height = 1.12f * MathF.Max(half.Y, half.X / aspect) / MathF.Tan(fieldOfView / 2f * MathX.Deg2Rad);
        var mapObj = host.CreateObject("MinimapCamera");
        mapObj.Position = centre + new Vector3(0, height, 0);
        mapObj.Rotation = MathX.LookRotation(-Vector3.UnitY, -Vector3.UnitZ);
        var minimap = mapObj.AddComponent<Camera>();
        minimap.CullingMask = Layers.Mask(ChaseCars.MarkerLayer);
        minimap.Viewport = viewport;
        minimap.FieldOfView = fieldOfView;
        minimap.FarClip = height + 200f;
        minimap.Depth = 1f;
        minimap.ClearColor = new Rgba(0.1f, 0.14f, 0.1f);
        minimap.DrawsInterface = false;
        mapObj.AddComponent<ChaseMinimapView>();
        return (cam, minimap);
    }

    /// <summary>The track's start points, spread round the lap; the first is where the racers line up.</summary>
    private static SpawnPoint[] BuildStarts(GameHost host, BuiltTrack track) =>
        track.Starts.Select((s, i) => Place(host, i == 0 ? "Racers Start" : $"Start {i}", s.Position, s.Rotation, s.Waypoint)).ToArray();

    private static SpawnPoint Place(GameHost host, string name, Vector3 position, Quaternion rotation, SceneObject wayPoint)
    {
        var spawn = host.CreateObject(name);
        spawn.Position = position;
        spawn.Rotation = rotation;
        return new SpawnPoint { spawn = spawn, wayPoint = wayPoint };
    }

    private static Vector3 Forward(Quaternion rotation) => Vector3.Transform(MathX.Forward, rotation);

    /// <summary>An object standing on the route at <paramref name="distance"/>, facing along it.</summary>
    private static SceneObject OnRoute(GameHost host, string name, BuiltTrack track, float distance, float lift)
    {
        var point = track.Route.GetRoutePoint(distance);
        var obj = host.CreateObject(name);
        obj.Position = point.Position + new Vector3(0, lift, 0);
        obj.Rotation = MathX.LookRotation(point.Direction with { Y = 0f });
        return obj;
    }

    private static Laps BuildLaps(GameHost host, BuiltTrack track, ChaseHud hud)
    {
        var laps = host.CreateObject("Laps").AddComponent<Laps>();
        laps.maxLaps = 2;
        laps.lapsText = hud.LapsText;
        float spacing = track.Length / ChaseCars.LapCheckpoints;
        laps.checkPoints = Enumerable.Range(0, ChaseCars.LapCheckpoints)
            .Select(k => Checkpoint(host, track, ChaseTrack.StartLineDistance + k * spacing, laps, k))
            .ToArray();
        return laps;
    }

    private static SceneObject Checkpoint(GameHost host, BuiltTrack track, float distance, Laps laps, int k)
    {
        var gate = OnRoute(host, $"Checkpoint {k}", track, distance, lift: 2f);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(TestTrack.Definition().RoadWidth + 6f, 6f, 3f);
        gate.AddComponent<CheckpointCollider>().laps = laps;
        return gate;
    }

    /// <summary>The start line and, a little past it, the trigger that starts the opening shot.</summary>
    private static SceneObject BuildStartLine(GameHost host, BuiltTrack track, bool visuals)
    {
        float width = TestTrack.Definition().RoadWidth;
        var line = OnRoute(host, "StartLine", track, ChaseTrack.StartLineDistance, lift: -0.47f); // route points ride 0.5 m above the road
        if (visuals)
            App.Content.CarModel.AddRenderer(line, App.Content.CarMeshes.Box("start line", new Vector3(width, 0.04f, 1.5f)),
                App.Content.ContentMaterials.Paint(Rgba.White));
        var trigger = OnRoute(host, "StartTrigger", track, ChaseTrack.StartTriggerDistance, lift: 2f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width + 6f, 6f, 3f);
        trigger.AddComponent<TriggerStart>();
        return line;
    }
}
