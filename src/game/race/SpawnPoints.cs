using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// The controller of a lap race. When the scene starts it puts the player's car and a field of rivals on
/// random places of the starting grid, each with a map marker, paints the rivals so that no two cars of the
/// grid wear the same colour, and holds every car until <see cref="Go"/> releases the grid (and the traffic).
/// While the race runs it puts cars that have fallen off the road back on it.
/// </summary>
public sealed class SpawnPoints : Component
{
    /// <summary>The player's cars, indexed by garage car number.</summary>
    public ObjectTemplate[] carTemplate = [];

    /// <summary>Rival cars; rival k is never used when the player's car number is k.</summary>
    public ObjectTemplate[] rivalTemplate = [];
    public ObjectTemplate? playerPointer;
    public ObjectTemplate? opponentPointer;
    public float pointerScale = 1f;

    /// <summary>Marker height offset of the player's car; rivals' markers sit 5 lower.</summary>
    public float heightPoint = -40f;

    /// <summary>The grid places; emptied as cars are placed.</summary>
    public List<SceneObject> pointsList = new();
    public ChaseCamera? cam;

    /// <summary>Rival template indexes not yet used.</summary>
    public List<int> numList = new();

    /// <summary>Every car of the grid, the player's first.</summary>
    public List<SceneObject> rivalList = new();

    /// <summary>
    /// Engine limits and health of the rivals in the order they are placed (the last record serves the
    /// rest); empty leaves the templates' own values. The level sets how strong its field is here.
    /// </summary>
    public CarSettings[] rivalStat = [];

    /// <summary>A car below this height has left the road and is put back on the route.</summary>
    public float teleportHeight = -20f;

    /// <summary>Frame counter of the fall-off check.</summary>
    public int cache;

    /// <summary>The paint indexes shared out over the grid.</summary>
    public const int PaintCount = 8;
    private const float RivalMarkerDrop = 5f;
    private const float PutBackLift = 1.2f;

    private bool _released;

    /// <summary>True once <see cref="Go"/> has released the grid.</summary>
    public bool Released => _released;

    /// <summary>The player's car, once placed.</summary>
    public SceneObject? PlayerCar => rivalList.Count > 0 ? rivalList[0] : null;

    protected override void OnStart()
    {
        // A lap race has no police: whatever the last chase level left in the class-wide registry, this
        // race is driven in racer mode, and nothing here may act on that level's cars.
        SpawnManager.playerPolice = false;
        SpawnManager.gameCars.Clear();
        PoliceManager.racers.Clear();

        numList = Enumerable.Range(0, rivalTemplate.Length).ToList();
        var paints = Enumerable.Range(0, PaintCount).ToList();
        int a = Prefs.GetInt(SaveKeys.SelectedCar, 0);
        PlacePlayer(a);
        // Keep the player's paint away from the rivals; a skin (-1) is not in the pool and takes nothing.
        paints.Remove(Prefs.GetInt(SaveKeys.CarColor(a), paints[Host.Random.Range(0, paints.Count)]));
        while (pointsList.Count > 0) PlaceRival(paints);
    }

    private void PlacePlayer(int a)
    {
        if (pointsList.Count == 0 || carTemplate.Length == 0)
        {
            Log.Error($"lap race: {pointsList.Count} grid places and {carTemplate.Length} player cars; no car placed");
            return;
        }
        var place = TakeRandom(pointsList);
        var template = a >= 0 && a < carTemplate.Length ? carTemplate[a] : FallbackTemplate(a);
        var car = template.Clone(Host, place.Position, place.Rotation);
        SpawnMarker(car, playerPointer, heightPoint);
        car.SetActive(true);
        numList.Remove(a);
        var vc = car.GetComponent<VehicleController>();
        if (vc != null)
        {
            vc.ControlEnabled = false;
            // The player's controls reach a car only once the vehicle package knows it is the player's.
            bool autopilot = car.GetComponent<PlayerAutopilot>() != null;
            vc.UseAIInput = autopilot;
            if (!autopilot && car.GetComponent<VehicleAI>() is { } ai) ai.Enabled = false;
            vc.AnnounceAsPlayer();
            cam?.SetTarget(vc);
        }
        rivalList.Add(car);
        SetCircuit(car);
    }

    private ObjectTemplate FallbackTemplate(int a)
    {
        Log.Error($"lap race: no player car for garage car {a}; the first car drives instead");
        return carTemplate[0];
    }

    private void PlaceRival(List<int> paints)
    {
        var place = TakeRandom(pointsList);
        if (numList.Count == 0 || paints.Count == 0)
        {
            Log.Error("lap race: more grid places than rival cars or paints; the place stays empty");
            return;
        }
        int k = TakeRandom(numList);
        var rival = rivalTemplate[k].Clone(Host, place.Position, place.Rotation);
        SpawnMarker(rival, opponentPointer, heightPoint - RivalMarkerDrop);
        rival.SetActive(true);
        var vc = rival.GetComponent<VehicleController>();
        if (vc != null) vc.ControlEnabled = false;
        ApplyStat(rival, rivalList.Count - 1);
        rivalList.Add(rival);
        SetCircuit(rival);
        int paint = TakeRandom(paints);
        rival.GetComponent<CarColor>()?.SetColor(paint);
    }

    private void ApplyStat(SceneObject rival, int index)
    {
        if (rivalStat.Length == 0) return;
        var sett = rivalStat[Math.Min(index, rivalStat.Length - 1)];
        sett.Settings(false);
        var vc = rival.GetComponent<VehicleController>();
        if (vc != null)
        {
            vc.MaxEngineRpm = sett.maxEngineRPM;
            vc.MinEngineRpm = sett.minEngineRPM;
            vc.TopSpeed = sett.maxSpeed;
            vc.MaxEngineTorque = sett.maxEngineTorque;
        }
        var health = rival.GetComponent<RacerManager>();
        if (health != null) health.health = health.offsetHP = sett.hp;
    }

    private T TakeRandom<T>(List<T> list)
    {
        int i = Host.Random.Range(0, list.Count);
        var item = list[i];
        list.RemoveAt(i);
        return item;
    }

    private void SpawnMarker(SceneObject car, ObjectTemplate? template, float height)
    {
        if (template == null) return;
        var obj = template.Clone(Host, car.Position, Quaternion.Identity);
        obj.LocalScale *= pointerScale;
        var marker = obj.GetComponent<RacerMarker>();
        if (marker == null) return;
        marker.HeightOffset = height;
        marker.Target = car;
        var tracker = car.GetComponent<WaypointProgressTracker>();
        if (tracker != null) tracker.rp = marker;
    }

    private void SetCircuit(SceneObject car)
    {
        var tracker = car.GetComponent<WaypointProgressTracker>();
        if (tracker != null) tracker.circuit = Host.FindFirst<RouteCircuit>();
    }

    /// <summary>Releases the grid: every car may drive, and the level's traffic starts moving.</summary>
    public void Go()
    {
        _released = true;
        foreach (var car in rivalList)
        {
            if (!car.IsLive()) continue;
            var vc = car.GetComponent<VehicleController>();
            if (vc != null) vc.ControlEnabled = true;
        }
        Host.FindFirst<TrafficManager>()?.StartMove();
    }

    /// <summary>Stops every car of the grid: the race is over.</summary>
    public void StopAll() => GameOver.Stop(rivalList);

    protected override void OnFrame()
    {
        if (++cache < 5) return;
        cache = 0;
        CheckHeight();
    }

    /// <summary>Puts every car that has fallen below <see cref="teleportHeight"/> back on the route where its progress stands.</summary>
    public void CheckHeight()
    {
        foreach (var car in rivalList)
        {
            if (!car.IsLive() || car.Position.Y >= teleportHeight) continue;
            var tracker = car.GetComponent<WaypointProgressTracker>();
            var circuit = tracker?.circuit;
            if (tracker == null || circuit == null) continue;
            var point = circuit.GetRoutePoint(tracker.progressDistance);
            car.Position = point.Position + MathX.Up * PutBackLift;
            car.Rotation = MathX.LookRotation(point.Direction with { Y = 0f });
            var body = car.GetComponent<RigidBody>();
            if (body == null) continue;
            body.LinearVelocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
