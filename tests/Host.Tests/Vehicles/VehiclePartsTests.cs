/*
 * Checks the pieces around the driving itself: lights, wheels, the chase camera, the player
 * registry, player input and the righting of tipped cars. Most tests take a car from TestCar,
 * write its inputs directly or through the host's input, step frames at 60 a second and read the
 * resulting state. VehicleRegistry is looked up per host and links the player's car with the
 * active camera.
 */
using System.Numerics;
using static Host.Tests.Vehicles.TestCar;

namespace Host.Tests.Vehicles;

public class VehiclePartsTests
{
    private static VehicleLight Light(VehicleController car, VehicleLightKind kind)
    {
        // The light hangs on a child of the car, and its kind alone decides which part of the
        // car's state it follows.
        var light = car.Owner.CreateChild(kind.ToString()).AddComponent<VehicleLight>();
        light.Kind = kind;
        return light;
    }

    [Fact]
    public void Lights_follow_braking_reversing_and_the_engine()
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        var brake = Light(car, VehicleLightKind.Brake);
        var reverse = Light(car, VehicleLightKind.Reverse);
        var head = Light(car, VehicleLightKind.Head);
        // The light source shares the brake light's object, so the test can see the brake
        // intensity passed on to it.
        var source = brake.Owner.AddComponent<LightSource>();

        car.ThrottleInput = 1f;
        host.StepFrames(120);
        Assert.Equal((0f, 0f, 1f), (brake.Intensity, reverse.Intensity, head.Intensity));

        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        host.StepFrames(10);
        Assert.Equal(1f, brake.Intensity);
        Assert.Equal(1f, source.Intensity);

        // The brake stays held: the car first stops, then the same input drives it backwards,
        // which lights the reverse lamp.
        host.StepFrames(60 * 4);
        Assert.Equal(1f, reverse.Intensity);

        car.KillEngine();
        host.StepFrames(2);
        // The car may still be rolling backwards two frames later, yet the reverse lamp is out,
        // because both lamps need a running engine.
        Assert.Equal((0f, 0f), (reverse.Intensity, head.Intensity));
    }

    [Fact]
    public void Steering_right_turns_the_car_right_and_the_wheels_report_it()
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        car.ThrottleInput = 0.5f;
        car.SteerInput = 1f;
        host.StepFrames(120);

        Assert.True(car.Owner.Position.X > 1f, $"x = {car.Owner.Position.X}");
        // Wheel 0 is a steering front wheel, wheel 2 a fixed rear one and wheel 3 a driven rear
        // one.
        Assert.True(car.Wheels[0].SteerAngle > 5f);
        Assert.Equal(0f, car.Wheels[2].SteerAngle);
        Assert.All(car.Wheels, w => Assert.True(w.Grounded && w.Compression > 0f));
        Assert.NotEqual(0f, car.Wheels[3].SpinAngle);
    }

    [Fact]
    public void Chase_camera_follows_behind_and_films_from_the_fixed_point()
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        var camera = host.CreateObject("Camera").AddComponent<ChaseCamera>();
        var registry = VehicleRegistry.Of(host);
        Assert.Same(camera, registry.ActiveCamera);
        Assert.NotNull(registry.FixedCameraPoint);

        camera.SetTarget(car);
        // A single frame is enough, so the camera takes its place at once instead of gliding in
        // from where it was created.
        host.StepFrames(1);
        var behind = camera.Owner.Position - car.Owner.Position;
        // The car faces -Z, so a camera behind it has the larger z.
        Assert.True(behind.Z > 5f && behind.Y > 2f, $"camera at {behind}");
        Assert.True(Vector3.Dot(camera.Owner.Forward, -behind) > 0f);

        registry.FixedCameraPoint!.Position = new Vector3(30f, 10f, 0f);
        camera.Mode = ChaseCameraMode.FixedPosition;
        // With time stopped the camera must still move to the fixed point and turn, so its update
        // cannot depend on scaled time passing.
        host.Time.TimeScale = 0f;
        host.StepFrames(1);
        Assert.Equal(new Vector3(30f, 10f, 0f), camera.Owner.Position);
        // A dot product above 0.99 allows about 8 degrees between the view direction and the car.
        Assert.True(Vector3.Dot(camera.Owner.Forward, Vector3.Normalize(car.Owner.Position - camera.Owner.Position)) > 0.99f);
    }

    [Fact]
    public void Announcing_a_player_car_replaces_the_previous_one_and_a_destroyed_one_reads_empty()
    {
        var host = new GameHost();
        var first = Create(host, Vector3.Zero);
        var second = Create(host, new Vector3(10f, 0f, 0f));
        first.AnnounceAsPlayer();
        second.AnnounceAsPlayer();

        var registry = VehicleRegistry.Of(host);
        Assert.Same(second, registry.PlayerVehicle);
        Assert.False(first.IsPlayer);
        Assert.True(second.IsPlayer);
        // A second host has its own registry, so the announcement does not reach it.
        Assert.Null(VehicleRegistry.Of(new GameHost()).PlayerVehicle);

        host.Destroy(second.Owner);
        // The registry is asked again after the destruction and must answer null, not hand out the
        // dead car.
        Assert.Null(registry.PlayerVehicle);
    }

    [Fact]
    public void A_display_car_without_a_rigid_body_steps_quietly_and_keeps_its_engine_figures()
    {
        var log = new MemoryLogSink();
        var host = new GameHost(HostServices.InMemory(log));
        Ground(host);
        var stand = host.CreateObject("Display Car");
        var car = stand.AddComponent<VehicleController>();
        car.TopSpeed = 205f;
        car.AddWheel(new Vector3(-0.8f, 0f, -1.3f), 0.34f, steers: true, driven: false);
        car.ThrottleInput = 1f;
        // A driving car beside it keeps the physics stepping.
        Create(host, new Vector3(5f, 0.9f, 0f)).ThrottleInput = 1f;

        host.StepFrames(120);

        Assert.Empty(log.Errors);
        // Both checks are made so that an exception in a component's step shows up whether it is
        // logged or counted.
        Assert.Equal(0, host.HandlerFailures);
        Assert.Equal((205f, 0f), (car.TopSpeed, car.SpeedKmh));
        Assert.Equal(Vector3.Zero, stand.Position);
    }

    [Fact]
    public void Player_input_is_copied_from_the_input_state()
    {
        var host = new GameHost();
        var car = Create(host, Vector3.Zero);
        host.Input.Throttle = 0.7f;
        host.Input.Steer = -0.5f;
        host.Input.Boost = true;

        car.ReadPlayerInput(host.Input);

        // Boost is a plain switch in the input state but an amount on the car, so true becomes
        // FullBoost.
        Assert.Equal((0.7f, -0.5f, VehicleController.FullBoost), (car.ThrottleInput, car.SteerInput, car.BoostInput));
    }

    /// <summary>The player holding full throttle, every frame, as the window's keyboard would report it.</summary>
    private sealed class HeldThrottle : IInputDevice
    {
        /// <summary>
        /// Throttle is written again at each sampling, so clearing it once would not stop the car;
        /// control has to be cut off at the car.
        /// </summary>
        public void Sample(InputState state, float realDelta) => state.Throttle = 1f;
    }

    [Fact]
    public void With_control_off_the_players_held_keys_are_ignored_and_the_handbrake_holds_the_car()
    {
        var host = new GameHost { InputDevice = new HeldThrottle() };
        Ground(host);
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        car.AnnounceAsPlayer();
        host.StepFrames(120);
        Assert.True(car.ForwardSpeedKmh > 20f, $"the held throttle drives the car first ({car.ForwardSpeedKmh:0.0} km/h)");

        // The handbrake is set before control is switched off and must survive that, as the later
        // check for exactly 1 shows.
        car.HandbrakeInput = 1f;
        car.ControlEnabled = false;
        host.StepFrames(300);

        Assert.True(MathF.Abs(car.ForwardSpeedKmh) < 1f, $"still rolling at {car.ForwardSpeedKmh:0.0} km/h");
        Assert.Equal(1f, car.HandbrakeInput);
        var stoppedAt = car.Owner.Position;
        // Two more seconds tell a car that is held from one that merely passed through zero speed.
        host.StepFrames(120);
        Assert.True(Vector3.Distance(stoppedAt, car.Owner.Position) < 0.2f, "the stopped car moved on");
    }

    [Fact]
    public void A_kinematic_body_driven_into_a_parked_car_pushes_it_along()
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        var pusher = host.CreateObject("Pusher");
        pusher.Layer = Layers.Obstacles;
        pusher.Position = new Vector3(0f, 0.9f, 6f);
        var body = pusher.AddComponent<RigidBody>();
        body.IsKinematic = true;
        pusher.AddComponent<BoxCollider>().Size = new Vector3(3f, 1.2f, 1f);
        // Half a second lets the car settle on its springs before its starting position is read.
        host.StepFrames(30);
        float startZ = car.Owner.Position.Z;

        for (int i = 0; i < 180; i++)
        {
            // The pusher moves 5 m/s for 3 s, so 15 m. Its face starts at 5.5 and the car's tail
            // is at 2.2, which leaves about 11.7 m of pushing; 8 m allows for losses.
            pusher.Position += new Vector3(0f, 0f, -5f / 60f);
            host.Step(1f / 60f);
        }

        Assert.True(startZ - car.Owner.Position.Z > 8f, $"car moved {startZ - car.Owner.Position.Z:F1} m");
        Assert.True(car.Owner.Up.Y > 0.9f);
    }
    [Theory]
    [InlineData(90f, true, false, true)]    // the player's car on its side
    [InlineData(180f, true, false, true)]   // on its roof
    [InlineData(90f, true, true, false)]    // on autopilot recovery is the driver's
    [InlineData(90f, false, false, false)]  // a rival is its driver's business
    [InlineData(0f, true, false, false)]    // on its wheels nothing happens
    public void A_tipped_over_player_car_is_set_back_on_its_wheels_where_it_lies(float roll, bool player, bool autopilot, bool righted)
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 1.2f, 0f), yawDegrees: 40f);
        car.Owner.EulerAngles = new Vector3(0f, 40f, roll);
        if (player) car.AnnounceAsPlayer();
        car.UseAIInput = autopilot;
        host.StepFrames(60);
        Assert.Equal(0, car.Rightings); // not before it has lain still for the delay

        host.StepFrames(60 * 4);

        // The exact count matters: one righting must be enough, and the car must not be lifted
        // again once it stands.
        Assert.Equal(righted ? 1 : 0, car.Rightings);
        if (!righted) return;
        host.StepFrames(60);
        Assert.True(car.Owner.Up.Y > 0.95f, $"up = {car.Owner.Up}");
        // The car started with a yaw of 40 degrees and must keep its heading and roughly its
        // place, so it is not sent back to a route or start point.
        Assert.InRange(car.Owner.EulerAngles.Y, 35f, 45f);
        Assert.InRange(car.Owner.Position.X, -1.5f, 1.5f);
        Assert.InRange(car.Owner.Position.Z, -1.5f, 1.5f);
    }
}
