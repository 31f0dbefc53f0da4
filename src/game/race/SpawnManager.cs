using System.Collections;
using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// The controller of a chase level. At scene start it reads the selected car, decides whether the player
/// is the police (odd car number) or a racer, and spawns the field; then it runs the opening shot, the
/// waves of racers in police mode, puts fallen cars back on the track and computes the police rank.
/// </summary>
public sealed class SpawnManager : Component
{
    private static readonly SceneSingleton<SpawnManager> _instance = new();

    public ObjectTemplate[] carRacers = [];
    public ObjectTemplate[] carPolices = [];
    public ObjectTemplate[] carRacersAI = [];
    public ObjectTemplate[] carPolicesAI = [];
    public ObjectTemplate? playerPointer;
    public ObjectTemplate? opponentPointer;
    public ObjectTemplate? policePointer;
    public float pointerScale = 1f;
    public float heightPoint = -40f;
    public float teleportHeight = -20f;
    public SpawnPoint[] racerStarts = [];
    /// <summary>
    /// How far beside the start's centre an AI racer may stand, the same on every road (narrower than the
    /// narrowest). Racers line up 3 m apart beside the player's car, as many as fit within it; the rest stand
    /// in rows behind, and the police waits behind the last row.
    /// </summary>
    public float startRowHalfWidth = 6f;
    public SpawnPoint policeStart = null!;
    public CarSettings[] anotherRacersStat = [];
    public CarSettings[] policeRacerStat = [];
    public CarSettings policeStat = new();
    public ChaseCamera? cam;
    public UiGroup? cg;
    public Camera? minimapCam;
    public int racerCounter;
    public SceneObject? startLine;
    public SceneObject? enemyTarget;
    public SceneObject? playerTarget;
    public int cache;

    /// <summary>
    /// Shown with the buttons when the level is handed to the player; the countdown on it starts the race.
    /// Optional: a scene may start its countdown another way.
    /// </summary>
    public SceneObject? countdown;

    public const string SelectedCarKey = "SelectedCar";
    public const string VeryLowRacerKey = "VeryLowRacer";
    private const float OpeningTimeScale = 0.05f;
    private const float OpeningShotSeconds = 2f;
    private const float CaughtBonusSeconds = 120f;
    private const float NewRacerDelay = 5f;
    private const float NewRacerMinDistanceSquared = 10000f;

    public static SpawnManager? Instance => _instance.Get();

    /// <summary>True when the player drives the police car in the current (or last) chase level.</summary>
    public static bool playerPolice
    {
        get => RunState.Current.PlayerPolice;
        set => RunState.Current.PlayerPolice = value;
    }

    /// <summary>Every car of the chase level in spawn order; element 0 is the player's car.</summary>
    public static List<SceneObject> gameCars => RunState.Current.GameCars;

    public int RacerCounter => racerCounter;

    /// <summary>
    /// The player is the police in this scene's chase level. A scene without a chase-level controller (a lap
    /// race) is never police mode, although the class-wide flag still holds the last chase level's mode.
    /// </summary>
    public static bool PoliceChaseInThisScene => playerPolice && Instance != null;

    // ---- set-up ---------------------------------------------------------------------------

    protected override void OnStart()
    {
        HideButtons();
        PrepareScheduledCall(nameof(NewRacer));
        _openingShotWait = Wait.RealSeconds(OpeningShotSeconds);
        _openingShot = PrepareRoutine(StartGameIE());
        int carNum = Prefs.GetInt(SelectedCarKey, 0);
        PoliceManager.racers.Clear();
        gameCars.Clear();
        if (carNum % 2 != 0) SetUpPoliceMode(carNum);
        else SetUpRacerMode(carNum);
        UIManager.Instance?.ChangeRacerCount(racerCounter, policeRacerStat.Length);
    }

    private void HideButtons()
    {
        if (cg != null)
        {
            cg.Alpha = 0f;
            cg.Interactable = false;
        }
        if (minimapCam != null) minimapCam.Enabled = false;
    }

    private void SetUpPoliceMode(int carNum)
    {
        startLine?.SetActive(false);
        playerPolice = true;
        CreateRacer(carNum, police: true, isPlayer: true, policeStart, Vector3.Zero);
        int r = Host.Random.Range(0, carRacersAI.Length);
        enemyTarget = CreateRacer(r, police: false, isPlayer: false, racerStarts[0], Vector3.Zero);
        InitStat(enemyTarget, FirstRacerSettings(), pol: false);
        PrepareChaseTexts();
        PrepareNextRacers();
    }

    // The clock can show at most its start time plus a bonus for every catch but the last.
    private void PrepareChaseTexts()
    {
        var timer = GameTimer.Instance;
        if (timer == null) return;
        timer.PrepareTimeUp(CaughtBonusSeconds);
        if (UIManager.Instance is not { } hud) return;
        hud.PrepareTimerTexts(timer.caughtTimeSec + CaughtBonusSeconds * Math.Max(0, policeRacerStat.Length - 1));
        // The clock shows its start time from the first frame, so its text is laid out with the level.
        hud.Timer(timer.caughtTimeSec);
    }

    /// <summary>A player who lost their first police chase on level 0 meets a very weak first racer once.</summary>
    private CarSettings FirstRacerSettings()
    {
        var gameOver = Host.FindFirst<GameOver>();
        if (gameOver != null && gameOver.numLevel == 0 && Prefs.GetInt(VeryLowRacerKey, 0) == 1)
        {
            Prefs.SetInt(VeryLowRacerKey, 0);
            return new CarSettings { strength = CarStrength.VeryLow };
        }
        return policeRacerStat[racerCounter - 1];
    }

    private void SetUpRacerMode(int carNum)
    {
        playerPolice = false;
        CreateRacer(carNum, police: false, isPlayer: true, racerStarts[0], Vector3.Zero);
        var start = racerStarts[0].spawn;
        var places = StartPlaces.Lay(anotherRacersStat.Length, startRowHalfWidth);
        int p = Host.Random.Range(0, carPolicesAI.Length);
        var policeBack = -policeStart.spawn.Forward * StartPlaces.Depth(places);
        enemyTarget = CreateRacer(p, police: true, isPlayer: false, policeStart, policeBack);
        InitStat(enemyTarget, policeStat, pol: true);
        for (int j = 0; j < anotherRacersStat.Length; j++)
        {
            int r = Host.Random.Range(0, carRacersAI.Length);
            var offset = start.Right * places[j].Side - start.Forward * places[j].Back;
            var car = CreateRacer(r, police: false, isPlayer: false, racerStarts[0], offset);
            InitStat(car, anotherRacersStat[j], pol: false);
        }
    }

    /// <summary>Spawns one car with its map marker and progress tracker.</summary>
    public SceneObject CreateRacer(int carNum, bool police, bool isPlayer, SpawnPoint point, Vector3 offsetPos) =>
        Enter(isPlayer ? SpawnPlayerCar(carNum, police, point) : SpawnAICar(carNum, police, point, offsetPos), police, isPlayer, point, null);

    private SceneObject Enter(SceneObject car, bool police, bool isPlayer, SpawnPoint point, SceneObject? waitingMarker)
    {
        gameCars.Add(car);
        // Below teleportHeight a car is this level's to put back (CheckHeight), not its driver's.
        if (car.GetComponent<VehicleAI>() is { } driver) driver.FallOffHeight = teleportHeight;
        var marker = SpawnMarker(car, isPlayer ? playerPointer : police ? policePointer : opponentPointer, waitingMarker);
        if (isPlayer && cam != null && car.GetComponent<VehicleController>() is { } vc) cam.SetTarget(vc);
        var tracker = car.GetComponent<WaypointProgressTracker>();
        if (tracker != null)
        {
            tracker.circuit = Host.FindFirst<RouteCircuit>();
            tracker.Init(point.wayPoint.SiblingIndex);
            tracker.rp = marker;
        }
        return car;
    }

    private SceneObject SpawnPlayerCar(int carNum, bool police, SpawnPoint point)
    {
        var templates = police ? carPolices : carRacers;
        var car = FindTemplateByCarNum(templates, carNum).Clone(Host, point.spawn.Position, point.spawn.Rotation);
        if (!police) PoliceManager.AddRacer(car);
        playerTarget = car;
        return car;
    }

    /// <summary>The first template whose paint names <paramref name="carNum"/>, else the first of the list.</summary>
    private static ObjectTemplate FindTemplateByCarNum(ObjectTemplate[] templates, int carNum)
    {
        foreach (var template in templates)
            if (CarNumOf(template) == carNum) return template;
        return templates[0];
    }

    private static int? CarNumOf(ObjectTemplate template) => template.Peek<CarColor>()?.carNum;

    private SceneObject SpawnAICar(int carNum, bool police, SpawnPoint point, Vector3 offsetPos)
    {
        var template = police ? carPolicesAI[carNum] : carRacersAI[carNum];
        var car = template.Clone(Host, point.spawn.Position + offsetPos, point.spawn.Rotation);
        if (police)
        {
            // The police car waits for the opening shot to release it.
            if (car.GetComponent<VehicleController>() is { } vc) vc.ControlEnabled = false;
        }
        else
        {
            PoliceManager.AddRacer(car);
            racerCounter++;
        }
        return car;
    }

    private RacerMarker? SpawnMarker(SceneObject car, ObjectTemplate? template, SceneObject? waiting)
    {
        if (template == null) return null;
        var obj = waiting != null ? OutOfWaiting(waiting, car.Position, Quaternion.Identity) : template.Clone(Host, car.Position, Quaternion.Identity);
        obj.LocalScale *= pointerScale;
        var marker = obj.GetComponent<RacerMarker>();
        if (marker == null) return null;
        marker.HeightOffset = heightPoint;
        marker.Target = car;
        return marker;
    }

    /// <summary>Applies a settings record to an AI car: engine limits from the strength table, and health.</summary>
    public void InitStat(SceneObject car, CarSettings sett, bool pol)
    {
        sett.Settings(pol);
        var vc = car.GetComponent<VehicleController>();
        if (vc != null)
        {
            vc.MaxEngineRpm = sett.maxEngineRPM;
            vc.MinEngineRpm = sett.minEngineRPM;
            vc.TopSpeed = sett.maxSpeed;
            vc.MaxEngineTorque = sett.maxEngineTorque;
        }
        var health = car.GetComponent<RacerManager>();
        if (health != null)
        {
            health.health = sett.hp;
            health.offsetHP = sett.hp;
        }
    }

    // ---- opening shot ---------------------------------------------------------------------

    /// <summary>
    /// Starts the opening shot; bound to a start control where the scene has no start trigger, and called by the
    /// start trigger. Its routine is made with the level; a second start runs a routine of its own.
    /// </summary>
    public void StartGame()
    {
        if (_openingShot is { Started: false } ready) StartRoutine(ready);
        else StartRoutine(StartGameIE());
    }

    private TimedRoutine? _openingShot;
    private Wait? _openingShotWait;

    public IEnumerator StartGameIE()
    {
        var wait = _openingShotWait ?? Wait.RealSeconds(OpeningShotSeconds);
        var registry = VehicleRegistry.Of(Host);
        if (registry.FixedCameraPoint is { } fixedPoint && registry.ActiveCamera is { } active)
            fixedPoint.Position = active.Owner.Position;
        if (cam != null)
        {
            cam.Mode = ChaseCameraMode.FixedPosition;
            if (cam.FixedPoint == null) cam.FixedPoint = registry.FixedCameraPoint;
            if (enemyTarget.IsLive() && enemyTarget!.GetComponent<VehicleController>() is { } enemy) cam.SetTarget(enemy);
        }
        Time.TimeScale = OpeningTimeScale;
        Host.FindFirst<PoliceFlasher>()?.StartFlash();
        yield return wait;
        ReturnCamera();
        yield return wait;
        if (!playerPolice && gameCars.Count > 1 && gameCars[1].IsLive()
            && gameCars[1].GetComponent<VehicleController>() is { } police)
            police.ControlEnabled = true;
    }

    /// <summary>Hands the level to the player: camera back on the player's car, time frozen until the countdown.</summary>
    public void ReturnCamera()
    {
        var player = playerTarget.IsLive() ? playerTarget!.GetComponent<VehicleController>() : null;
        if (playerPolice)
        {
            GameTimer.Instance?.StartCaught();
            // The player's police car has no AI driver to hand over from, but the vehicle package must still
            // learn that it is the player's, or the player's controls would never reach it.
            player?.AnnounceAsPlayer();
        }
        else if (player != null)
        {
            // Until now the player's car drove itself.
            player.UseAIInput = false;
            if (player.GetComponent<VehicleAI>() is { } ai) ai.Enabled = false;
            player.AnnounceAsPlayer();
        }
        if (cam != null)
        {
            cam.Mode = ChaseCameraMode.ThirdPerson;
            if (player != null) cam.SetTarget(player);
        }
        Time.TimeScale = 0f;
        ActiveButtons();
    }

    public void ActiveButtons()
    {
        if (cg != null)
        {
            cg.Alpha = 1f;
            cg.Interactable = true;
        }
        if (minimapCam != null) minimapCam.Enabled = true;
        countdown?.SetActive(true);
    }

    // ---- waves of racers ------------------------------------------------------------------

    /// <summary>Takes a knocked-out car out of the level; in police mode it counts as caught.</summary>
    public void RemoveCar(SceneObject car)
    {
        gameCars.Remove(car);
        if (!playerPolice) return;
        UIManager.Instance?.ChangeRacerCount(racerCounter, policeRacerStat.Length);
        if (racerCounter == policeRacerStat.Length)
        {
            GameTimer.Instance?.StopTimer();
            Host.FindFirst<GameOver>()?.GameOverF(1, true);
            return;
        }
        GameTimer.Instance?.TimeUp(CaughtBonusSeconds);
        ScheduleCall(nameof(NewRacer), NewRacerDelay);
    }

    // ---- the racers still to come in police mode --------------------------------------------

    // Each catch but the last brings a new racer. They are built with the level, of kinds drawn then, and wait
    // switched off in a hidden room (so none of them is ever switched on before its turn): a catch mid-race
    // then builds no car and no marker.
    private readonly Queue<(SceneObject Car, SceneObject? Marker)> _waitingRacers = new();

    private void PrepareNextRacers()
    {
        int waves = policeRacerStat.Length - racerCounter;
        if (waves <= 0 || carRacersAI.Length == 0) return;
        var room = Host.CreateObject("Racers To Come");
        room.SetActive(false);
        for (int i = 0; i < waves; i++)
        {
            int kind = Host.Random.Range(0, carRacersAI.Length);
            var car = carRacersAI[kind].Clone(Host, Vector3.Zero, Quaternion.Identity, room);
            foreach (var body in car.GetComponentsInChildren<RigidBody>(includeInactive: true)) Host.Physics.Prepare(body);
            foreach (var collider in car.GetComponentsInChildren<Collider>(includeInactive: true))
                if (collider.Body != null) Host.Physics.Prepare(collider);
            _waitingRacers.Enqueue((car, opponentPointer?.Clone(Host, Vector3.Zero, Quaternion.Identity, room)));
        }
    }

    /// <summary>Racers built for police mode's later waves, waiting for their turn.</summary>
    public int WaitingRacers => _waitingRacers.Count;

    // Placed while still switched off, so it comes on where it is to stand.
    private static SceneObject OutOfWaiting(SceneObject obj, Vector3 position, Quaternion rotation)
    {
        obj.Position = position;
        obj.Rotation = rotation;
        obj.SetParent(null, keepWorld: true);
        return obj;
    }

    private SceneObject NextRacer(SpawnPoint point)
    {
        while (_waitingRacers.Count > 0)
        {
            var (car, marker) = _waitingRacers.Dequeue();
            if (!car.IsLive()) continue;
            OutOfWaiting(car, point.spawn.Position, point.spawn.Rotation);
            PoliceManager.AddRacer(car);
            racerCounter++;
            return Enter(car, police: false, isPlayer: false, point, marker.IsLive() ? marker : null);
        }
        return CreateRacer(Host.Random.Range(0, carRacersAI.Length), police: false, isPlayer: false, point, Vector3.Zero);
    }

    /// <summary>Brings the next racer of police mode onto the track, far from the player.</summary>
    public void NewRacer()
    {
        var point = gameCars.Count > 0 && gameCars[0].IsLive()
            ? SpawnPosition(gameCars[0], NewRacerMinDistanceSquared)
            : racerStarts[0];
        var car = NextRacer(point);
        InitStat(car, policeRacerStat[Math.Min(racerCounter, policeRacerStat.Length) - 1], pol: false);
        GameTimer.Instance?.ShowExpandingMessage("New Racer");
    }

    /// <summary>The start point nearest to <paramref name="car"/> whose squared distance exceeds <paramref name="minDist"/>; element 0 when none does.</summary>
    public SpawnPoint SpawnPosition(SceneObject car, float minDist)
    {
        int best = 0;
        float bestValue = float.MaxValue;
        var position = car.Position;
        for (int i = 0; i < racerStarts.Length; i++)
        {
            float d = Vector3.DistanceSquared(racerStarts[i].spawn.Position, position);
            if (d < bestValue && d > minDist)
            {
                best = i;
                bestValue = d;
            }
        }
        return racerStarts[best];
    }

    protected override void OnFrame()
    {
        if (++cache < 5) return;
        cache = 0;
        CheckHeight();
    }

    /// <summary>Puts every car that has fallen below <see cref="teleportHeight"/> on its nearest start point.</summary>
    public void CheckHeight()
    {
        foreach (var car in gameCars)
        {
            if (!car.IsLive() || car.Position.Y >= teleportHeight) continue;
            var point = SpawnPosition(car, 0f);
            car.Position = point.spawn.Position;
            car.Rotation = point.spawn.Rotation;
        }
    }

    /// <summary>The police rank: 4 while no racer has been caught, else racers of the level minus those caught.</summary>
    public int PoliceRank() => racerCounter == 1 ? 4 : policeRacerStat.Length - racerCounter + 1;
}
