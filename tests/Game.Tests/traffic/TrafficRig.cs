using System.Numerics;
using Host;

namespace Game.Tests;

/// <summary>
/// A level with traffic and nothing else: a closed rectangular road 400 by 100 (1000 around, no corner near
/// a group), a start point 100 along it, one traffic template and a manager. Race cars are bare cars on the
/// cars' layer; without a chase-level controller the manager takes every car on that layer.
/// </summary>
internal sealed class TrafficRig
{
    public const float Frame = 1f / 60f;
    public static readonly Vector3[] Corners = [new(0, 0, 0), new(400, 0, 0), new(400, 0, 100), new(0, 0, 100)];

    public GameHost Host { get; } = new();
    public RoadPath Path = null!;
    public SceneObject StartPoint = null!;
    public TrafficManager Traffic = null!;

    public static TrafficRig Start(Action<TrafficManager>? configure = null, int seed = 1, Action<TrafficRig>? extra = null, int frames = 2)
    {
        var rig = new TrafficRig();
        rig.Host.Physics.Gravity = Vector3.Zero;
        rig.Host.Random.Reseed(seed);
        rig.Host.Scenes.List = new SceneList().Add("TrafficTest", h => rig.Build(h, configure, extra));
        rig.Host.Scenes.Load(0);
        rig.Step(frames); // the manager spawns while the first frame starts, and its cars start (and move) in that frame
        return rig;
    }

    private void Build(GameHost host, Action<TrafficManager>? configure, Action<TrafficRig>? extra)
    {
        Path = host.CreateObject("Road").AddComponent<RoadPath>();
        Path.SetPoints(Corners);
        StartPoint = host.CreateObject("Start");
        StartPoint.Position = new Vector3(100, 0, 0);
        Traffic = host.CreateObject("Traffic").AddComponent<TrafficManager>();
        Traffic.carTemplates = [Template()];
        Traffic.carCount = 20;
        Traffic.path = Path;
        Traffic.startPoint = StartPoint;
        configure?.Invoke(Traffic);
        extra?.Invoke(this);
    }

    /// <summary>Takes every traffic car but one off the road, so nothing else touches it.</summary>
    public TrafficCar Only(int index)
    {
        var keep = Traffic.cars[index];
        foreach (var car in Traffic.cars)
            if (car != keep) Host.Destroy(car.Owner);
        return keep;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public static ObjectTemplate Template(float radiusCheck = 5f, float radiusActivate = 10f, float roadClearance = 0f) => new("Traffic Car", root =>
    {
        root.Layer = Layers.Obstacles;
        root.AddComponent<RigidBody>().IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1.5f, 4f);
        box.Center = new Vector3(0, 0.75f, 0);
        var follower = root.AddComponent<PathFollower>();
        var car = root.AddComponent<TrafficCar>();
        car.follower = follower;
        car.radiusCheck = radiusCheck;
        car.radiusActivate = radiusActivate;
        car.roadClearance = roadClearance;
        var body = root.CreateChild("Body");
        body.Layer = Layers.Obstacles;
        var renderer = body.AddComponent<MeshRenderer>();
        var mesh = new MeshBuilder();
        mesh.AddBox(new Vector3(0, 0.75f, 0), new Vector3(2f, 1.5f, 4f), Rgba.White);
        renderer.Mesh = mesh.ToMesh("traffic box");
        renderer.SharedMaterial = new Material("traffic paint");
    });

    /// <summary>A race car: a box on the cars' layer with a controller, moved by hand (or by its velocity).</summary>
    public SceneObject RaceCar(Vector3 position, bool kinematic = true)
    {
        var car = Host.CreateObject("Race Car");
        car.Layer = Layers.Cars;
        car.Position = position;
        car.AddComponent<RigidBody>().IsKinematic = kinematic;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1.2f, 4.4f);
        box.Center = new Vector3(0, 0.75f, 0);
        car.AddComponent<VehicleController>();
        return car;
    }

    /// <summary>A camera looking down at <paramref name="target"/> from above and behind, so whatever is there is in view.</summary>
    public Camera CameraOver(Vector3 target)
    {
        var obj = Host.CreateObject("Camera");
        obj.Position = target + new Vector3(0, 20, 20);
        obj.LookAt(target);
        var cam = obj.AddComponent<Camera>();
        cam.IsMain = true;
        return cam;
    }

    /// <summary>How far along the road a point lies and how far to the right of the centre line (in the direction of travel).</summary>
    public (float Along, float Right) Place(Vector3 position)
    {
        float along = Path.GetClosestDistance(position);
        var centre = Path.GetPointAtDistance(along, PathEndMode.Loop);
        var right = Vector3.Transform(MathX.Right, Path.GetRotationAtDistance(along, PathEndMode.Loop));
        return (along, Vector3.Dot(position - centre, right));
    }

    /// <summary>The along-road distance of a place, written as the nearest value to <paramref name="expected"/> modulo the length.</summary>
    public static float Unwrap(float along, float expected, float length = 1000f)
    {
        while (along - expected > length / 2) along -= length;
        while (expected - along > length / 2) along += length;
        return along;
    }
}
