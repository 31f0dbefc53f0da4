/*
 * Turns a scene object into a drivable car in one pass, with mass, sizes and engine figures read
 * from a CarRigSettings. AddDrivingParts sets layer and tag, adds the components, and leaves
 * wheels and lamps to helpers that place them from the same settings. Positions are local to the
 * car, whose forward is -Z, so the nose lies at the low end of Z.
 */
using System.Numerics;
using Host;

namespace App;

/// <summary>
/// Adds the driving parts to a car object: rigid body, body collider on the cars' layer tagged "Racer",
/// <see cref="VehicleController"/> with four wheels, <see cref="VehicleAI"/> and the light slots (two brake
/// lights, two reverse lights, two head lights as child objects carrying <see cref="VehicleLight"/>).
/// The visuals are added separately.
/// </summary>
public static class CarRig
{
    public const string RacerTag = "Racer";

    /// <summary>
    /// The returned controller already has its wheels. The route is passed to VehicleAI as given,
    /// so leaving it out sets Waypoints to null.
    /// </summary>
    public static VehicleController AddDrivingParts(SceneObject root, CarRigSettings settings, AIWaypointList? route = null)
    {
        root.Layer = Layers.Cars;
        root.Tag = RacerTag;

        var body = root.AddComponent<RigidBody>();
        body.Mass = settings.Mass;
        body.Friction = 0.25f;
        body.AngularDamping = 0.01f;

        var box = root.AddComponent<BoxCollider>();
        box.Size = settings.BodySize;
        box.Center = settings.BodyCenter;

        var car = root.AddComponent<VehicleController>();
        car.TopSpeed = settings.TopSpeed;
        car.MaxEngineTorque = settings.MaxEngineTorque;
        car.MaxEngineRpm = settings.MaxEngineRpm;
        car.MinEngineRpm = settings.MinEngineRpm;
        AddWheels(car, settings);

        var ai = root.AddComponent<VehicleAI>();
        ai.Waypoints = route;

        AddLights(root, settings);
        return car;
    }

    private static void AddWheels(VehicleController car, CarRigSettings settings)
    {
        float y = settings.MountHeight;
        // Wheels are added front left, front right, rear left, rear right. The rear pair is driven
        // in every car; FourWheelDrive only decides whether the steering front pair is driven too.
        car.AddWheel(new Vector3(-settings.HalfTrack, y, settings.FrontAxle), settings.WheelRadius, steers: true, driven: settings.FourWheelDrive);
        car.AddWheel(new Vector3(settings.HalfTrack, y, settings.FrontAxle), settings.WheelRadius, steers: true, driven: settings.FourWheelDrive);
        car.AddWheel(new Vector3(-settings.HalfTrack, y, settings.RearAxle), settings.WheelRadius, steers: false, driven: true);
        car.AddWheel(new Vector3(settings.HalfTrack, y, settings.RearAxle), settings.WheelRadius, steers: false, driven: true);
    }

    private static void AddLights(SceneObject root, CarRigSettings settings)
    {
        // Lamps sit on the end faces of the body box, so a resized body takes them along. The
        // default box, 4.4 long and 1.9 wide around Z 0, gives rear 2.2, front -2.2 and side 0.95
        // - 0.25 = 0.7.
        float rear = settings.BodyCenter.Z + settings.BodySize.Z / 2f;
        float front = settings.BodyCenter.Z - settings.BodySize.Z / 2f;
        float y = settings.BodyCenter.Y;
        float side = settings.BodySize.X / 2f - 0.25f;
        Light(root, "Brake Light L", new Vector3(-side, y, rear), VehicleLightKind.Brake);
        Light(root, "Brake Light R", new Vector3(side, y, rear), VehicleLightKind.Brake);
        // Further in and lower than the brake lamps, so the two do not share a spot: by default
        // 0.5 from the centre line and 0.1 high.
        Light(root, "Reverse Light L", new Vector3(-side + 0.2f, y - 0.1f, rear), VehicleLightKind.Reverse);
        Light(root, "Reverse Light R", new Vector3(side - 0.2f, y - 0.1f, rear), VehicleLightKind.Reverse);
        Light(root, "Head Light L", new Vector3(-side, y, front), VehicleLightKind.Head);
        Light(root, "Head Light R", new Vector3(side, y, front), VehicleLightKind.Head);
    }

    private static void Light(SceneObject root, string name, Vector3 local, VehicleLightKind kind)
    {
        var obj = root.CreateChild(name, local);
        obj.Layer = Layers.Cars;
        obj.AddComponent<VehicleLight>().Kind = kind;
    }
}
