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

    public static VehicleController AddDrivingParts(SceneObject root, CarRigSpec spec, AIWaypointList? route = null)
    {
        root.Layer = Layers.Cars;
        root.Tag = RacerTag;

        var body = root.AddComponent<RigidBody>();
        body.Mass = spec.Mass;
        body.Friction = 0.25f;
        body.AngularDamping = 0.01f;

        var box = root.AddComponent<BoxCollider>();
        box.Size = spec.BodySize;
        box.Center = spec.BodyCenter;

        var car = root.AddComponent<VehicleController>();
        car.TopSpeed = spec.TopSpeed;
        car.MaxEngineTorque = spec.MaxEngineTorque;
        car.MaxEngineRpm = spec.MaxEngineRpm;
        car.MinEngineRpm = spec.MinEngineRpm;
        AddWheels(car, spec);

        var ai = root.AddComponent<VehicleAI>();
        ai.Waypoints = route;

        AddLights(root, spec);
        return car;
    }

    private static void AddWheels(VehicleController car, CarRigSpec spec)
    {
        float y = spec.MountHeight;
        car.AddWheel(new Vector3(-spec.HalfTrack, y, spec.FrontAxle), spec.WheelRadius, steers: true, driven: spec.FourWheelDrive);
        car.AddWheel(new Vector3(spec.HalfTrack, y, spec.FrontAxle), spec.WheelRadius, steers: true, driven: spec.FourWheelDrive);
        car.AddWheel(new Vector3(-spec.HalfTrack, y, spec.RearAxle), spec.WheelRadius, steers: false, driven: true);
        car.AddWheel(new Vector3(spec.HalfTrack, y, spec.RearAxle), spec.WheelRadius, steers: false, driven: true);
    }

    private static void AddLights(SceneObject root, CarRigSpec spec)
    {
        float rear = spec.BodyCenter.Z + spec.BodySize.Z / 2f;
        float front = spec.BodyCenter.Z - spec.BodySize.Z / 2f;
        float y = spec.BodyCenter.Y;
        float side = spec.BodySize.X / 2f - 0.25f;
        Light(root, "Brake Light L", new Vector3(-side, y, rear), VehicleLightKind.Brake);
        Light(root, "Brake Light R", new Vector3(side, y, rear), VehicleLightKind.Brake);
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
