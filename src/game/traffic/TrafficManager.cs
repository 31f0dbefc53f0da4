using Host;

namespace Game;

/// <summary>
/// Two-way traffic on a level's road: when the scene starts, groups of two cars (one each way) or four (two
/// lanes each way) are spread evenly along <see cref="path"/>, measured from the first racer start; every
/// frame each car is put into physics near a race car and back into its lane away from them, and crashed
/// cars try to recover once no race car is close.
/// </summary>
public sealed class TrafficManager : Component
{
    public ObjectTemplate[] carTemplates = [];
    public int carCount;
    public List<TrafficCar> cars = new();
    public float distFirstLine = 2f;
    public float distSecondLine = 6f;
    public float randomZValue = 5f;
    public float firstLineSpeed = 8f;
    public float secondLineSpeed = 5f;
    public int[] skipSegment = [];
    public RoadPath? path;
    public bool night;

    /// <summary>
    /// Where the spreading is measured from in a level without a chase-level controller (a lap race's
    /// grid); a chase level measures from its first racer start.
    /// </summary>
    public SceneObject? startPoint;

    /// <summary>The cars wait in their lanes until <see cref="StartMove"/> (a lap race's start releases them).</summary>
    public bool waitForStart;

    private bool _moving;
    // Room for every car a level races, so the first frame that gathers them grows nothing.
    private const int RaceCarsExpected = 32;
    private readonly List<SceneObject> _raceCars = new(RaceCarsExpected);
    private readonly List<System.Numerics.Vector3> _raceCarPlaces = new(RaceCarsExpected);
    private int _raceCarsAge = RaceCarRefreshFrames;
    private const int RaceCarRefreshFrames = 30;

    protected override void OnStart()
    {
        _moving = !waitForStart;
        SpawnCars();
    }

    /// <summary>Switches on lane following of every traffic car, in spawn order.</summary>
    public void StartMove() => SetMoving(true);

    /// <summary>
    /// Halts the traffic in its lanes (the race is over): a car driving on would run into the stopped race
    /// cars, or park against the camera behind the player's car.
    /// </summary>
    public void StopMove() => SetMoving(false);

    private void SetMoving(bool on)
    {
        _moving = on;
        foreach (var car in cars)
            if (car.IsLive() && car.follower != null) car.follower.Enabled = on;
    }

    // ---- spawning -----------------------------------------------------------------------------

    private void SpawnCars()
    {
        var reference = ReferencePoint();
        if (path == null || reference == null || carTemplates.Length == 0) return;
        int lanes = distSecondLine == 0f ? 2 : 4;
        int groups = carCount / lanes;
        if (groups < 1) return;
        float spacing = path.Length / groups;
        float d = path.GetClosestDistance(reference.Position) + spacing * (night ? 0.25f : 0.75f);
        for (int i = 0; i < groups; i++)
        {
            if (Array.IndexOf(skipSegment, i) < 0) SpawnGroup(i, groups, d);
            d += spacing;
        }
    }

    private SceneObject? ReferencePoint()
    {
        var spawner = SpawnManager.Instance;
        if (spawner != null) return spawner.racerStarts.Length > 0 ? spawner.racerStarts[0].spawn : null;
        return startPoint.IsLive() ? startPoint : null;
    }

    private void SpawnGroup(int group, int groups, float d)
    {
        float lo = group == 0 ? 0f : -randomZValue;
        float hi = group == groups - 1 ? 0f : randomZValue;
        SpawnCar(d, lo, hi, distFirstLine, firstLineSpeed, PathEndMode.Loop);
        SpawnCar(d, lo, hi, distFirstLine, firstLineSpeed, PathEndMode.ReverseLoop);
        if (distSecondLine == 0f) return;
        SpawnCar(d, lo, hi, distSecondLine, secondLineSpeed, PathEndMode.Loop);
        SpawnCar(d, lo, hi, distSecondLine, secondLineSpeed, PathEndMode.ReverseLoop);
    }

    private void SpawnCar(float d, float lo, float hi, float line, float speed, PathEndMode mode)
    {
        float r = Host.Random.Range(lo, hi);
        var p = path!.GetPointAtDistance(d + r, PathEndMode.Loop);
        var template = carTemplates[Host.Random.Range(0, carTemplates.Length)];
        var clone = Instantiate(template, p, System.Numerics.Quaternion.Identity);
        var car = clone.GetComponent<TrafficCar>();
        if (car == null)
        {
            Log.Error($"{this}: traffic template '{template.Name}' has no TrafficCar; removed");
            Destroy(clone);
            return;
        }
        cars.Add(car);
        var follower = car.follower ?? clone.GetComponent<PathFollower>();
        car.follower = follower;
        if (follower == null) return;
        follower.Init(line, speed, mode, path);
        follower.Enabled = _moving;
    }

    // ---- proximity ----------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (!_moving || cars.Count == 0) return;
        GatherRaceCarPlaces();
        foreach (var car in cars)
        {
            if (!car.IsLive()) continue;
            if (car.crashed)
            {
                if (IsClear(car)) car.OutCrash();
                continue;
            }
            bool near = IsNear(car);
            if (car.beside && !near) car.Distance(false);
            else if (!car.beside && near) car.Distance(true);
        }
    }

    /// <summary>Where the live race cars stand this frame, read once for all traffic cars.</summary>
    private void GatherRaceCarPlaces()
    {
        _raceCarPlaces.Clear();
        var raceCars = RaceCars();
        RaceCarsThisFrame = raceCars;
        // An index loop: going through the list by its interface would box an enumerator every frame.
        for (int i = 0; i < raceCars.Count; i++)
            if (raceCars[i].IsLive()) _raceCarPlaces.Add(raceCars[i].Position);
    }

    /// <summary>The race cars the proximity test used this frame (empty while the traffic waits for the start).</summary>
    public IReadOnlyList<SceneObject> RaceCarsThisFrame { get; private set; } = [];

    private bool IsClear(TrafficCar car)
    {
        foreach (var place in _raceCarPlaces)
            if (car.InCrashDist(place)) return false;
        return true;
    }

    private bool IsNear(TrafficCar car)
    {
        foreach (var place in _raceCarPlaces)
            if (car.InBesideDist(place)) return true;
        return false;
    }

    private readonly List<VehicleController> _vehicles = new(RaceCarsExpected);

    /// <summary>
    /// The chase level's car list; a level without it (a lap race) takes every car on the cars' layer,
    /// looked up again twice a second.
    /// </summary>
    private List<SceneObject> RaceCars()
    {
        if (SpawnManager.Instance != null) return SpawnManager.gameCars;
        if (_raceCarsAge++ < RaceCarRefreshFrames) return _raceCars;
        _raceCarsAge = 0;
        _raceCars.Clear();
        Host.FindAll(_vehicles);
        foreach (var vc in _vehicles)
            if (vc.Owner.Layer == Layers.Cars) _raceCars.Add(vc.Owner);
        _vehicles.Clear();
        return _raceCars;
    }
}
