using Game;
using Host;

namespace App.Scenes.Levels;

/// <summary>
/// A map's lap race: the player's car and a field of rivals on random places of a grid behind the finish
/// line, held until the countdown releases them, racing a number of laps through the ring of checkpoints.
/// </summary>
public static class LapRaceLevel
{
    /// <summary>How many steps <see cref="Steps"/> yields.</summary>
    public const int StepCount = 3 + LevelKit.PlaceSteps;

    public static void Build(GameHost host, int map, bool visuals = true)
    {
        foreach (var _ in Steps(host, map, visuals)) { }
    }

    public static IEnumerable<SceneStep> Steps(GameHost host, int mapNumber, bool visuals = true)
    {
        var map = MapCatalog.Get(mapNumber);
        var kit = LevelKit.Begin(host, map, map.LapRaceLevel, visuals);
        yield return SceneStep.Done;
        foreach (var step in kit.BuildPlace()) yield return step;
        var balance = kit.Balance;
        // The controller comes first, so the race is in racer mode before the HUD sets out its panels.
        var spawner = host.CreateObject("SpawnPoints").AddComponent<SpawnPoints>();
        kit.BuildRaceUi(rows: balance.Rivals.Length + 1, balance.RacerReward, balance.PoliceReward);
        kit.BuildCameras();
        kit.BuildLaps(LevelKit.RaceLineDistance, balance.Laps);
        kit.BuildStartLine(LevelKit.RaceLineDistance, chequered: true);
        kit.BuildHoarding(LevelKit.RaceLineDistance + 70f);
        yield return SceneStep.Done;
        SetUpGrid(kit, spawner);
        BuildStartLights(kit, spawner);
        // Measured from the grid and held until the start releases it with the cars.
        TrafficKit.Place(host, kit.Track.TrafficPath, map.Theme.Night, map.TrafficCars,
            startPoint: spawner.pointsList.Count > 0 ? spawner.pointsList[0] : null, waitForStart: true, visuals: visuals,
            roadWidth: map.Track.RoadWidth);
        yield return SceneStep.Done;
    }

    private static void SetUpGrid(LevelKit kit, SpawnPoints spawner)
    {
        bool autopilot = kit.Autopilot, visuals = kit.Visuals;
        var waypoints = kit.Track.AiRoute;
        var balance = kit.Balance;
        spawner.carTemplate = GarageCars.All.Select(c => ChaseCars.PlayerCar(c, waypoints, 100f, autopilot, visuals, lapRace: true)).ToArray();
        spawner.rivalTemplate = GarageCars.All.Select(c => ChaseCars.RivalCar(c, GarageCars.Paints, waypoints, balance.RacerHp, visuals)).ToArray();
        spawner.playerPointer = ChaseCars.Marker("Player Marker", new Rgba(0.2f, 0.6f, 1f), visuals);
        spawner.opponentPointer = ChaseCars.Marker("Rival Marker", new Rgba(1f, 0.8f, 0.1f), visuals);
        spawner.pointerScale = 1f;
        spawner.heightPoint = -40f;
        spawner.pointsList = kit.BuildGrid(LevelKit.RaceLineDistance, balance.Rivals.Length + 1);
        spawner.rivalStat = balance.Settings(balance.Rivals);
        spawner.teleportHeight = kit.FallOffHeight;
        spawner.cam = kit.Cam;
    }

    /// <summary>The lights over the grid count down and release it; the buttons and the minimap come on with them.</summary>
    private static void BuildStartLights(LevelKit kit, SpawnPoints spawner)
    {
        var lights = kit.Host.CreateObject("StartLights").AddComponent<GridCountdown>();
        lights.spawnPoints = spawner;
        lights.countdown = kit.Hud.Countdown;
        lights.canvas = kit.Hud.Canvas;
        lights.expandingMessages = kit.Hud.Message;
        lights.cg = kit.Hud.Buttons;
        lights.minimapCam = kit.Minimap;
    }
}
