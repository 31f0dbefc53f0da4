/*
 * Drives the showroom scene in a GameHost stepped by hand, with no window, and checks how the car,
 * its wheels, the pause panel and the paint respond. Each test builds its own host through the
 * Showroom helper, then changes the held controls and steps frames. The input device passes those
 * controls through DrivingBindings into the input state, so a change shows only once a frame is
 * stepped. The paint test clicks its button directly instead and steps no further frames.
 */
using System.Numerics;
using Host;

namespace App.Tests.Window;

/// <summary>The showroom car answers the driving controls (as the keyboard sets them) and its model follows it.</summary>
public sealed class ShowroomDrivingTests
{
    /// <summary>Holds the controls as a keyboard would, every frame.</summary>
    private sealed class HeldControls(ControlSnapshot held) : IInputDevice
    {
        /// <summary>
        /// Stays in force for each sampled frame until a test replaces it, so a key is released
        /// only by assigning a snapshot without it.
        /// </summary>
        public ControlSnapshot Held { get; set; } = held;
        public void Sample(InputState state, float realDelta) => DrivingBindings.Apply(Held, state);
    }

    private static readonly ControlSnapshot Rest = new(false, false, false, false, false, false, false, false);

    /// <summary>
    /// The car is looked up only after the scene is loaded and stepped, as the registry is asked
    /// for this host's player vehicle.
    /// </summary>
    private static (GameHost Host, VehicleController Car, HeldControls Keys) Showroom()
    {
        var host = new GameHost();
        var keys = new HeldControls(Rest);
        host.InputDevice = keys;
        host.Scenes.List = new SceneList().Add("Showroom", App.Scenes.Showroom.Build);
        host.Scenes.Load(0);
        host.StepFrames(30); // settle on the suspension
        return (host, VehicleRegistry.Of(host).PlayerVehicle!, keys);
    }

    [Fact]
    public void HoldingUpDrivesForwardAndTheWheelsTurn()
    {
        var (host, car, keys) = Showroom();
        var start = car.Owner.Position;
        var wheel = car.Owner.FindDescendant("WheelRL")!.FindChild("Spin")!;
        var restingSpin = wheel.LocalRotation;
        keys.Held = Rest with { Up = true };
        host.StepFrames(120);
        var moved = car.Owner.Position - start;
        Assert.True(car.SpeedKmh > 20f, $"speed {car.SpeedKmh} km/h after two seconds of throttle");
        // Projecting the movement on the car's heading gives a negative number for reversing, so
        // speed alone cannot pass.
        Assert.True(Vector3.Dot(moved, car.Owner.Forward) > 10f, $"moved {moved}");
        Assert.NotEqual(restingSpin, wheel.LocalRotation);
    }

    [Fact]
    public void SteeringRightTurnsTheFrontWheelsAndTheCarRight()
    {
        var (host, car, keys) = Showroom();
        keys.Held = Rest with { Up = true };
        host.StepFrames(60);
        // Read after a second of straight throttle, so the difference covers only the steered half
        // second, with the car already rolling.
        float yawBefore = MathX.YawOf(car.Owner.Forward);
        keys.Held = Rest with { Up = true, Right = true };
        host.StepFrames(30);
        var front = car.Owner.FindDescendant("WheelFL")!;
        Assert.True(car.Wheels[0].SteerAngle > 5f, $"steer angle {car.Wheels[0].SteerAngle}");
        Assert.NotEqual(Quaternion.Identity, front.LocalRotation);
        // Yaw grows to the left (counter-clockwise from above), so turning right lowers it.
        float turned = MathX.WrapDegrees(yawBefore - MathX.YawOf(car.Owner.Forward) + 180f) - 180f;
        // With a wrap to 0..360, a yaw going from 5 to 355 gives -350 + 180 = -170, wrapped to
        // 190, less 180 = 10 degrees to the right.
        Assert.True(turned > 3f, $"turned {turned} degrees");
    }

    [Fact]
    public void ThePauseKeyStopsTheCarAndPressedAgainLetsItGoOn()
    {
        var (host, car, keys) = Showroom();
        keys.Held = Rest with { Up = true };
        host.StepFrames(60);
        keys.Held = Rest with { Up = true, Pause = true };
        host.Step(1f / 60f);
        // Pause is down for a single frame and then let go, so the later press is a new one; the
        // throttle stays held, so only the pause can keep the car still.
        keys.Held = Rest with { Up = true };
        var at = car.Owner.Position;
        host.StepFrames(30);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(at, car.Owner.Position);
        Assert.True(host.FindObject("PausePanel")!.ActiveSelf);
        keys.Held = Rest with { Up = true, Pause = true };
        host.Step(1f / 60f);
        keys.Held = Rest with { Up = true };
        host.StepFrames(30);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.NotEqual(at, car.Owner.Position);
        Assert.False(host.FindObject("PausePanel")!.ActiveSelf);
    }

    [Fact]
    public void ThePaintButtonRepaintsTheCar()
    {
        var (host, car, _) = Showroom();
        var body = car.Owner.FindDescendant("Body")!.GetComponent<MeshRenderer>()!;
        var before = body.SharedMaterial!.GetColor(Material.MaskColorProperty);
        host.FindObject("PaintButton")!.GetComponent<UiButton>()!.Click();
        // The material is fetched from the renderer again, so the check holds whether the click
        // recolours it or swaps it.
        Assert.NotEqual(before, body.SharedMaterial!.GetColor(Material.MaskColorProperty));
    }
}
