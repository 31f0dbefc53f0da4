/*
 * Measures how a rigged car accelerates, stops and reverses on a flat straight, with inputs set
 * directly on the controller. OnLongStraight returns a car at rest, and the tests step the host
 * themselves because inputs stay in force until changed.
 */
using System.Numerics;
using App;
using Host;

namespace App.Tests.Tracks;

public class HandlingTests
{
    private static (GameHost Host, VehicleController Car) OnLongStraight(float topSpeed, float torque, float maxRpm, float minRpm)
    {
        var host = new GameHost();
        var ground = host.CreateObject("Straight");
        // With a length of 3200 the ground runs from z = 100 to -3100. The car heads towards -Z,
        // and 25 s at 200 km/h take about 1390 m, so it cannot run off the end.
        ground.Position = new Vector3(0f, -0.5f, -1500f);
        var surface = ground.AddComponent<BoxCollider>();
        surface.Size = new Vector3(40f, 1f, 3200f);
        var root = host.CreateObject("Car");
        root.Position = new Vector3(0f, 0.9f, 0f);
        var car = CarRig.AddDrivingParts(root, new CarRigSettings
        {
            TopSpeed = topSpeed, MaxEngineTorque = torque, MaxEngineRpm = maxRpm, MinEngineRpm = minRpm,
        });
        // Half a second without throttle lets the car, placed at 0.9 m, come down and settle.
        host.StepFrames(30);
        return (host, car);
    }

    // Every row of the strength table: police and racer columns.
    [Theory]
    [InlineData(175f, 2000f, 6500f, 1200f)]
    [InlineData(190f, 2400f, 7500f, 1400f)]
    [InlineData(200f, 2600f, 9000f, 2000f)]
    [InlineData(150f, 1500f, 4000f, 1000f)]
    [InlineData(165f, 1800f, 5500f, 1100f)]
    [InlineData(180f, 2200f, 6500f, 1400f)]
    [InlineData(120f, 1200f, 3000f, 1000f)]
    public void Full_throttle_on_a_long_straight_settles_at_the_top_speed(float topSpeed, float torque, float maxRpm, float minRpm)
    {
        var (host, car) = OnLongStraight(topSpeed, torque, maxRpm, minRpm);
        car.ThrottleInput = 1f;
        float fastest = 0f;

        for (int frame = 0; frame < 60 * 25; frame++)
        {
            host.Step(1f / 60f);
            // The peak is kept as well, since a car that overshoots and then drops back would pass
            // on its final speed alone.
            fastest = MathF.Max(fastest, car.SpeedKmh);
        }

        Assert.InRange(car.SpeedKmh, topSpeed - 5f, topSpeed + 5f);
        Assert.True(fastest <= topSpeed + 5f, $"overshot to {fastest:F1} km/h");
        // Top speed has to be reached in the last gear, with the engine inside its own rev range.
        Assert.Equal(car.GearCount, car.Gear);
        Assert.InRange(car.EngineRpm, minRpm, maxRpm);
        Assert.InRange(car.Owner.Position.X, -1f, 1f);
    }

    [Fact]
    public void Without_control_or_with_the_engine_killed_the_car_does_not_drive_off()
    {
        var (host, car) = OnLongStraight(180f, 2200f, 6500f, 1400f);
        car.ThrottleInput = 1f;
        // The throttle stays at full, so only the missing control holds the car.
        car.ControlEnabled = false;
        host.StepFrames(120);
        Assert.True(car.SpeedKmh < 1f);

        // Control comes back first, which leaves the killed engine as the one thing that stops the
        // car.
        car.ControlEnabled = true;
        car.KillEngine();
        host.StepFrames(120);
        Assert.True(car.SpeedKmh < 1f);
        Assert.Equal(0f, car.EngineRpm);
    }

    [Fact]
    public void Braking_from_speed_stops_the_car_and_holding_the_brake_then_reverses()
    {
        var (host, car) = OnLongStraight(180f, 2200f, 6500f, 1400f);
        car.ThrottleInput = 1f;
        host.StepFrames(60 * 6);
        Assert.True(car.SpeedKmh > 100f);

        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        int frames = 0;
        // The limit of ten seconds only prevents an endless loop; the assert below asks for a stop
        // within six.
        while (car.ForwardSpeedKmh > 0.5f && frames < 60 * 10) { host.Step(1f / 60f); frames++; }
        Assert.True(frames < 60 * 6, $"took {frames / 60f:F1} s to stop");

        // The brake is still held, and from standstill that selects reverse, gear -1.
        host.StepFrames(60 * 3);
        Assert.Equal(-1, car.Gear);
        // Forward speed is negative in reverse, so the lower bound is the reverse top speed plus 3
        // km/h of slack.
        Assert.InRange(car.ForwardSpeedKmh, -car.ReverseTopSpeed - 3f, -5f);
    }
}
