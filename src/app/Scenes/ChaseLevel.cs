using App.Scenes.Levels;
using Game;
using Host;

namespace App.Scenes;

/// <summary>
/// A map's chase level: the selected car decides whether the player races (chased by an AI police car among
/// AI racers) or hunts racers in the police car against the chase timer.
/// </summary>
public static class ChaseLevel
{
    /// <summary>The scene name of the first map's chase level; the other maps' chase levels are named after their map.</summary>
    public const string SceneName = "Chase";

    /// <summary>
    /// What a build may leave out or change: scenery and meshes (for the benchmark), the number of extra
    /// racers (null: as many as the map's balance has), the map and the number of traffic cars (null: the
    /// map's own).
    /// </summary>
    public sealed record Options(bool Visuals = true, int? ExtraRacers = null, int Map = 0, int? TrafficCars = null);

    /// <summary>How many AI racer templates the spawner picks from; each wears a random paint or skin.</summary>
    private const int RacerTemplates = 4;
    private static readonly Rgba PolicePaint = new(0.92f, 0.92f, 0.95f);

    /// <summary>How many steps <see cref="Steps"/> yields.</summary>
    public const int StepCount = 3 + LevelKit.PlaceSteps;

    public static void Build(GameHost host) => Build(host, new Options());

    public static void Build(GameHost host, Options options)
    {
        foreach (var _ in Steps(host, options)) { }
    }

    /// <summary>The level built in steps, so a loading screen can spread them over frames.</summary>
    public static IEnumerable<SceneStep> Steps(GameHost host, Options options)
    {
        var map = MapCatalog.Get(options.Map);
        var kit = LevelKit.Begin(host, map, map.ChaseLevel, options.Visuals);
        yield return SceneStep.Done;
        foreach (var step in kit.BuildPlace()) yield return step;
        var balance = kit.Balance;
        var extras = ExtraRacers(balance, options.ExtraRacers);
        kit.BuildRaceUi(rows: extras.Length + 2, balance.RacerReward, balance.PoliceReward);
        BuildTimer(host, kit.Hud);
        kit.BuildCameras();
        kit.BuildLaps(LevelKit.StartLineDistance, balance.Laps);
        TrafficKit.Place(host, kit.Track.TrafficPath, map.Theme.Night, options.TrafficCars ?? map.TrafficCars, visuals: options.Visuals,
            roadWidth: map.Track.RoadWidth);
        yield return SceneStep.Done;
        BuildSpawner(kit, extras);
        yield return SceneStep.Done;
    }

    private static CarSettings[] ExtraRacers(LevelBalance balance, int? count)
    {
        var grades = balance.ChaseRacers;
        int n = count ?? grades.Length;
        var chosen = new CarStrength[n];
        for (int i = 0; i < n; i++) chosen[i] = grades[i % grades.Length];
        return balance.Settings(chosen);
    }

    private static void BuildSpawner(LevelKit kit, CarSettings[] extras)
    {
        var host = kit.Host;
        bool autopilot = kit.Autopilot, visuals = kit.Visuals;
        var waypoints = kit.Track.AiRoute;
        var track = kit.Track;
        var spawner = host.CreateObject("SpawnManager").AddComponent<SpawnManager>();
        spawner.carRacers = GarageCars.Racers.Select(c => ChaseCars.PlayerCar(c, waypoints, 100f, autopilot, visuals)).ToArray();
        spawner.carPolices = GarageCars.PoliceCars.Select(c => ChaseCars.PlayerCar(c, waypoints, 100f, autopilot, visuals)).ToArray();
        spawner.carRacersAI = Enumerable.Range(0, RacerTemplates)
            .Select(i => ChaseCars.Car($"Racer {i + 1}", ChaseCars.Role.AIRacer, RivalPaints(host), waypoints, 30f, visuals))
            .ToArray();
        spawner.carPolicesAI = [ChaseCars.Car("Police", ChaseCars.Role.AIPolice, [PolicePaint], waypoints, 0f, visuals)];
        spawner.playerPointer = ChaseCars.Marker("Player Marker", new Rgba(0.2f, 0.6f, 1f), visuals);
        spawner.opponentPointer = ChaseCars.Marker("Racer Marker", new Rgba(1f, 0.8f, 0.1f), visuals);
        spawner.policePointer = ChaseCars.Marker("Police Marker", new Rgba(1f, 0.15f, 0.1f), visuals);
        spawner.pointerScale = 1f;
        spawner.heightPoint = -40f;
        spawner.teleportHeight = kit.FallOffHeight;
        spawner.racerStarts = kit.BuildStarts();
        // The police waits 40 m behind the racers but counts its progress from their waypoint, so that the
        // racers lead it rather than trail it by almost a lap.
        var first = track.Starts[0];
        spawner.policeStart = kit.Place("Police Start", first.Position - LevelKit.Forward(first.Rotation) * 40f, first.Rotation, first.Waypoint);
        spawner.anotherRacersStat = extras;
        spawner.policeRacerStat = kit.Balance.Settings(kit.Balance.CatchRacers);
        spawner.policeStat = new CarSettings { strength = kit.Balance.Police, hp = 100f };
        spawner.cam = kit.Cam;
        spawner.cg = kit.Hud.Buttons;
        spawner.minimapCam = kit.Minimap;
        spawner.countdown = kit.Hud.Countdown;
        spawner.startLine = kit.BuildStartLine(LevelKit.StartLineDistance, chequered: false);
        BuildStartTrigger(kit);
        App.Content.PoliceArrow.Build(host, visuals);
        kit.BuildHoarding(LevelKit.StartLineDistance + 70f);
    }

    /// <summary>The paints rivals wear: all but the one the player's racer wears, so the player's car stands out.</summary>
    private static Rgba[] RivalPaints(GameHost host)
    {
        int car = host.Prefs.GetInt(SaveKeys.SelectedCar, 0);
        int worn = host.Prefs.GetInt(SaveKeys.CarTexture(car), -1) == -1 ? host.Prefs.GetInt(SaveKeys.CarColor(car), -1) : -1;
        var paints = GarageCars.Paints;
        var rivals = new Rgba[worn >= 0 && worn < paints.Length ? paints.Length - 1 : paints.Length];
        for (int i = 0, k = 0; i < paints.Length; i++)
            if (i != worn) rivals[k++] = paints[i];
        return rivals;
    }

    private static void BuildTimer(GameHost host, ChaseHud hud)
    {
        var timer = host.CreateObject("GameTimer").AddComponent<GameTimer>();
        timer.caughtTimeSec = 150f; // a good driver catches the first racer well inside this
        timer.canvas = hud.Canvas;
        timer.expandingMessages = hud.Message;
    }

    /// <summary>A little past the start line, the trigger that starts the opening shot.</summary>
    private static void BuildStartTrigger(LevelKit kit)
    {
        var trigger = kit.OnRoute("StartTrigger", LevelKit.StartTriggerDistance, lift: 2f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new System.Numerics.Vector3(kit.RoadWidth + 6f, 6f, 3f);
        trigger.AddComponent<TriggerStart>();
    }
}
