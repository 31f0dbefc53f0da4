/*
 * Builds the scene pieces the vehicle tests share: flat ground, a drivable car and a waypoint
 * route. Each method adds to the host it is given and keeps nothing, so tests stay independent.
 */
using System.Numerics;

namespace Host.Tests.Vehicles;

/// <summary>A plain four-wheeled car on flat ground, built from the vehicle package alone.</summary>
internal static class TestCar
{
    public static SceneObject Ground(GameHost host, float size = 600f)
    {
        var ground = host.CreateObject("Ground");
        // The slab is 1 thick and centred at -0.5, which puts its top face at y = 0.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public static VehicleController Create(GameHost host, Vector3 position, float yawDegrees = 0f)
    {
        var root = host.CreateObject("Car");
        root.Layer = Layers.Cars;
        root.Position = position;
        root.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1400f;
        body.Friction = 0.25f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.1f, 4.4f);
        box.Center = new Vector3(0f, 0.2f, 0f);
        var car = root.AddComponent<VehicleController>();
        car.TopSpeed = 150f;
        car.MaxEngineTorque = 1800f;
        car.MaxEngineRpm = 6000f;
        car.MinEngineRpm = 1000f;
        // Forward is -Z, so the front wheels have negative z. Tests index the wheels in this
        // order: 0 and 1 steer, 2 and 3 drive.
        foreach (var (x, z, front) in new[] { (-0.8f, -1.35f, true), (0.8f, -1.35f, true), (-0.8f, 1.3f, false), (0.8f, 1.3f, false) })
            car.AddWheel(new Vector3(x, 0f, z), 0.34f, steers: front, driven: !front);
        root.AddComponent<VehicleAI>();
        return car;
    }

    public static AIWaypointList Loop(GameHost host, IEnumerable<Vector3> points)
    {
        var route = host.CreateObject("Route");
        var list = route.AddComponent<AIWaypointList>();
        // Child order is route order, and the names count up from WP0.
        foreach (var p in points) route.CreateChild($"WP{route.ChildCount}", p);
        return list;
    }
}
