/*
 * Drives two cars built by CarRig head-on into each other and reads the crash from a log on the
 * first one. The collision must identify the other car by layer, tag and controller.
 */
using System.Numerics;
using App;
using Host;

namespace App.Tests.Tracks;

public class CarRigTests
{
    private sealed class CrashLog : Component
    {
        public List<Collision> Starts { get; } = new();
        /// <summary>
        /// Keeps its own Collision, so the later asserts do not depend on the instance handed to
        /// the callback.
        /// </summary>
        protected override void OnCollisionStart(Collision collision) =>
            Starts.Add(new Collision(collision.Collider, collision.RelativeVelocity, collision.ContactCount));
    }

    [Fact]
    public void Two_rigged_cars_that_crash_see_each_other_as_racers_on_the_car_layer()
    {
        var host = new GameHost();
        var ground = host.CreateObject("Ground");
        // The box is 1 m thick, so a centre at -0.5 puts its top at y = 0.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var a = Car(host, "A", new Vector3(0f, 0.9f, 0f), 0f);
        // Yaw 0 drives towards -Z, so B, 60 m down that way and turned by 180 degrees, comes to
        // meet A.
        var b = Car(host, "B", new Vector3(0f, 0.9f, -60f), 180f);
        var log = a.Owner.AddComponent<CrashLog>();
        a.ThrottleInput = b.ThrottleInput = 1f;

        host.StepFrames(60 * 6);

        // Skips contacts with the ground, and throws if the cars never met.
        var crash = log.Starts.First(c => c.Other.Root == b.Owner);
        Assert.Equal(Layers.Cars, crash.Other.Layer);
        Assert.Equal(CarRig.RacerTag, crash.Other.Tag);
        Assert.NotNull(crash.Collider.Root.GetComponent<VehicleController>());
        // The length is squared: 50 means a closing speed of about 7.1 m/s.
        Assert.True(crash.RelativeVelocity.LengthSquared() > 50f, $"closing at {crash.RelativeVelocity.Length():F1} m/s");
        Assert.Equal(2, a.Owner.GetComponentsInChildren<VehicleLight>().Count(l => l.Kind == VehicleLightKind.Brake));
        Assert.Equal(2, a.Owner.GetComponentsInChildren<VehicleLight>().Count(l => l.Kind == VehicleLightKind.Reverse));
    }

    private static VehicleController Car(GameHost host, string name, Vector3 position, float yaw)
    {
        var root = host.CreateObject(name);
        root.Position = position;
        root.EulerAngles = new Vector3(0f, yaw, 0f);
        return CarRig.AddDrivingParts(root, new CarRigSettings());
    }
}
