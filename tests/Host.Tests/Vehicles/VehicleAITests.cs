/*
 * Drives cars with VehicleAI through simulated seconds and checks where they end up and what the
 * driver counted. Each test builds its own host and usually the ground, creates a car through
 * TestCar, gives the driver a route or target, and sets UseAIInput, without which the driver does
 * not touch the controls. Frames are then stepped at 60 a second, either for a fixed time or until
 * a goal is met. Forward is -Z and right is +X throughout.
 */
using System.Numerics;
using static Host.Tests.Vehicles.TestCar;

namespace Host.Tests.Vehicles;

public class VehicleAITests
{
    // A 120 x 120 square of waypoints every 20 m, driven clockwise from the origin heading -Z.
    private static IEnumerable<Vector3> Square()
    {
        // Each side stops one step short of its far corner, which the next side supplies. That
        // gives 4 x 6 = 24 distinct points with none doubled, the count the lap test relies on.
        for (int i = 0; i < 6; i++) yield return new Vector3(0f, 0.5f, -20f * i);
        for (int i = 0; i < 6; i++) yield return new Vector3(20f * i, 0.5f, -120f);
        for (int i = 0; i < 6; i++) yield return new Vector3(120f, 0.5f, -120f + 20f * i);
        for (int i = 0; i < 6; i++) yield return new Vector3(120f - 20f * i, 0.5f, 0f);
    }

    [Fact]
    public void Following_waypoints_goes_round_the_loop_and_counts_laps()
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 0.9f, 5f));
        var ai = car.GetComponent<VehicleAI>()!;
        ai.Waypoints = Loop(host, Square());
        car.UseAIInput = true;
        var visited = new HashSet<int>();

        // The frame limit of two simulated minutes keeps a driver that gets lost from looping
        // forever; the lap assertion then fails instead.
        for (int frame = 0; frame < 60 * 120 && ai.LapsCompleted < 2; frame++)
        {
            host.Step(1f / 60f);
            visited.Add(ai.CurrentWaypointIndex);
        }

        Assert.Equal(2, ai.LapsCompleted);
        // All 24 indices must have been current at some time, so a lap counted by skipping
        // waypoints fails. Zero resets shows the car drove the laps and was not put back on the
        // way.
        Assert.Equal(24, visited.Count);
        Assert.Equal(0, ai.Resets);
    }

    [Fact]
    public void Without_the_ai_input_flag_the_driver_leaves_the_controls_alone()
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 0.9f, 5f));
        car.GetComponent<VehicleAI>()!.Waypoints = Loop(host, Square());
        car.ThrottleInput = 0.25f;

        host.StepFrames(60);

        // An odd throttle value is used because a driver writing its own input would hardly leave
        // exactly 0.25 behind.
        Assert.Equal(0.25f, car.ThrottleInput);
        Assert.Equal(0f, car.SteerInput);
    }

    [Fact]
    public void Chasing_a_target_drives_up_to_it()
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        var target = host.CreateObject("Quarry");
        // The target is 60 across and 80 ahead, so about 100 m away, and the car has to turn to
        // reach it.
        target.Position = new Vector3(60f, 0.5f, -80f);
        var ai = car.GetComponent<VehicleAI>()!;
        ai.Mode = VehicleAIMode.ChaseTarget;
        ai.ChaseTarget = target;
        car.UseAIInput = true;

        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            host.Step(1f / 60f);
            // The nearest approach is kept instead of the final distance, because the car may run
            // past the target before the time is up.
            closest = MathF.Min(closest, Vector3.Distance(car.Owner.Position, target.Position));
        }

        Assert.True(closest < 5f, $"got within {closest:F1} m");
    }

    [Fact]
    public void A_car_with_its_nose_against_a_wall_backs_out_and_goes_on()
    {
        var host = new GameHost();
        Ground(host);
        var wall = host.CreateObject("Wall");
        // The wall's near face is at -3.2 + 0.5 = -2.7 and the car's nose at -2.2, so only half a
        // metre is free ahead.
        wall.Position = new Vector3(0f, 1f, -3.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 1f);
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        var ai = car.GetComponent<VehicleAI>()!;
        // The first waypoint is behind the car to its left: turning towards it needs room the wall does not give.
        ai.Waypoints = Loop(host, [new(-25f, 0.5f, 15f), new(-25f, 0.5f, 60f), new(25f, 0.5f, 60f), new(25f, 0.5f, 15f)]);
        car.UseAIInput = true;
        bool reversed = false;

        for (int frame = 0; frame < 60 * 40 && ai.CurrentWaypointIndex < 2; frame++)
        {
            host.Step(1f / 60f);
            // Gear -1 is reverse. It is collected over the whole run because the car is expected
            // to be driving forwards again by the end.
            reversed |= car.Gear == -1;
        }

        Assert.True(reversed, "never backed out");
        // Index 2 means the first two waypoints were reached, so the car did more than back away
        // from the wall.
        Assert.Equal(2, ai.CurrentWaypointIndex);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(1000f, false)]
    public void A_driver_that_reaches_no_waypoint_for_too_long_is_put_back_on_its_route(float lostSeconds, bool putBack)
    {
        var host = new GameHost();
        Ground(host);
        // Crawling at walking pace it keeps moving, so it never counts as stuck, but it takes far longer
        // than the limit to reach the next waypoint 20 m on.
        var car = Create(host, new Vector3(0f, 0.9f, -21f));
        // At 3 km/h the car covers about 5 m in the six seconds, while waypoint 2 at z = -40 is 19
        // m ahead. It therefore cannot reach it, and only the limit decides the outcome.
        car.TopSpeed = 3f;
        var ai = car.GetComponent<VehicleAI>()!;
        ai.Waypoints = Loop(host, Square());
        ai.CurrentWaypointIndex = 2;
        ai.LostSeconds = lostSeconds;
        car.UseAIInput = true;

        host.StepFrames(60 * 6);

        // With a 3 s limit the six seconds may hold more than one reset, so the count is only
        // required to be at least one.
        Assert.Equal(putBack, ai.Resets >= 1);
        if (putBack) Assert.True(car.Owner.Position.Z > -30f, $"put back at {car.Owner.Position}, behind its waypoint");
    }

    [Theory]
    [InlineData(null, -15f, false, true)]   // no level rule: the driver puts a fallen car back itself
    [InlineData(-20f, -15f, false, false)]  // the level has a rule: a car falling towards it is left to fall
    [InlineData(-20f, -30f, true, false)]   // below the level's height not even a car on its roof is the driver's
    public void A_fallen_car_is_left_to_the_levels_fall_off_rule_when_there_is_one(float? fallOffHeight, float height, bool onRoof, bool driverResets)
    {
        // No ground is created, so the car falls freely and only the driver could interrupt it.
        var host = new GameHost();
        var car = Create(host, new Vector3(0f, height, 0f));
        if (onRoof) car.Owner.EulerAngles = new Vector3(0f, 0f, 180f);
        var ai = car.GetComponent<VehicleAI>()!;
        ai.Waypoints = Loop(host, Square());
        ai.CurrentWaypointIndex = 3;
        ai.FallOffHeight = fallOffHeight;
        car.UseAIInput = true;

        host.StepFrames(60 * 3);

        Assert.Equal(driverResets, ai.Resets > 0);
        // Three seconds of free fall give nearly 30 m/s downwards under earth gravity, so a speed
        // under 10 would mean something caught or moved the car.
        if (!driverResets) Assert.True(car.Body.LinearVelocity.Y < -10f, $"the fall was stopped: {car.Body.LinearVelocity}");
    }

    [Fact]
    public void A_car_on_its_roof_is_put_back_on_its_route()
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 1.5f, 0f));
        car.Owner.EulerAngles = new Vector3(0f, 0f, 180f);
        var ai = car.GetComponent<VehicleAI>()!;
        ai.Waypoints = Loop(host, Square());
        ai.CurrentWaypointIndex = 3;
        car.UseAIInput = true;

        host.StepFrames(60 * 4);

        // Exactly one reset is required: a driver that kept putting back a car already on its
        // wheels would count more.
        Assert.Equal(1, ai.Resets);
        Assert.True(car.Owner.Up.Y > 0.9f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Obstacle_rays_on_the_mask_keep_the_car_off_a_block_on_its_line(bool seesObstacles)
    {
        var host = new GameHost();
        Ground(host);
        var block = host.CreateObject("Stalled Traffic");
        block.Layer = Layers.Obstacles;
        // The block sits on x = 0 between the first two waypoints at z = -40 and z = -200, so a
        // car holding its line must run into it.
        block.Position = new Vector3(0f, 0.8f, -90f);
        block.AddComponent<RigidBody>().IsKinematic = true;
        block.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.6f, 4.5f);
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        var ai = car.GetComponent<VehicleAI>()!;
        ai.Waypoints = Loop(host, [new(0f, 0.5f, -40f), new(0f, 0.5f, -200f), new(40f, 0.5f, -200f), new(40f, 0.5f, 0f)]);
        // An empty mask leaves the rays nothing to find. That case must end in a collision, which
        // proves the block really is in the way and gives the avoiding case its meaning.
        ai.ObstacleLayerMask = seesObstacles ? Layers.Mask(Layers.Cars, Layers.Obstacles) : 0;
        car.UseAIInput = true;
        // The log hangs on the car and records contacts as they start, so even a brief touch is
        // caught, though ground contacts have to be filtered out by owner.
        var log = car.Owner.AddComponent<Physics.ContactLog>();

        host.StepFrames(60 * 15);

        bool hit = log.Starts.Any(s => s.Other.Owner == block);
        Assert.Equal(!seesObstacles, hit);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(float.PositiveInfinity, 0.3f)]
    [InlineData(float.PositiveInfinity, -0.3f)]
    public void An_outside_speed_limit_and_steering_bias_are_obeyed(float limit, float bias)
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        var ai = car.GetComponent<VehicleAI>()!;
        // The first 250 m are straight along x = 0, so any sideways drift within the five seconds
        // comes from the bias and not from a bend.
        ai.Waypoints = Loop(host, [new(0f, 0.5f, -100f), new(0f, 0.5f, -250f), new(60f, 0.5f, -250f), new(60f, 0.5f, 0f)]);
        ai.ObstacleLayerMask = 0;
        ai.SpeedLimit = limit;
        ai.SteerBias = bias;
        car.UseAIInput = true;
        float fastest = 0f;

        for (int frame = 0; frame < 60 * 5; frame++)
        {
            host.Step(1f / 60f);
            fastest = MathF.Max(fastest, car.Body.LinearVelocity.Length());
        }

        // The limit is in metres per second, like the body's velocity. For 6 the peak must lie
        // between 4 and 7: near the limit, not merely below it.
        if (float.IsFinite(limit)) Assert.InRange(fastest, limit - 2f, limit + 1f);
        else Assert.True(fastest > 15f, $"top speed {fastest}");
        // Held off its line by the bias, the car settles to the side it is pushed to.
        if (bias > 0f) Assert.True(car.Owner.Position.X > 0.5f, $"x = {car.Owner.Position.X}");
        else if (bias < 0f) Assert.True(car.Owner.Position.X < -0.5f, $"x = {car.Owner.Position.X}");
        else Assert.InRange(car.Owner.Position.X, -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(-2.5f)]
    public void A_lane_offset_holds_the_car_that_far_beside_its_waypoint_line_and_the_route_frame_says_so(float offset)
    {
        var host = new GameHost();
        Ground(host);
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        var ai = car.GetComponent<VehicleAI>()!;
        // Waypoints every 10 m, as a level's route has them.
        var straight = Enumerable.Range(1, 40).Select(i => new Vector3(0f, 0.5f, -10f * i));
        ai.Waypoints = Loop(host, [.. straight, new(60f, 0.5f, -400f), new(60f, 0.5f, 0f)]);
        ai.ObstacleLayerMask = 0;
        ai.LaneOffset = offset;
        car.UseAIInput = true;

        host.StepFrames(60 * 6);

        // Heading -Z up the first straight, right is +X.
        Assert.True(car.Owner.Position.Z < -60f && car.Owner.Position.Z > -200f, $"z = {car.Owner.Position.Z}");
        Assert.InRange(car.Owner.Position.X, offset - 0.6f, offset + 0.6f);
        Assert.True(ai.TryRouteFrame(out float measured, out var right));
        // The route line is x = 0 and right is +X, so the signed offset must match the car's x:
        // positive to the right, negative to the left.
        Assert.Equal(car.Owner.Position.X, measured, 0.05f);
        Assert.Equal(Vector3.UnitX, right);
    }

    [Fact]
    public void A_driver_without_a_route_has_no_route_frame()
    {
        var host = new GameHost();
        var car = Create(host, new Vector3(0f, 0.9f, 0f));
        Assert.False(car.GetComponent<VehicleAI>()!.TryRouteFrame(out float offset, out var right));
        // A failed call still sets both outputs to zero, so a caller never sees leftovers.
        Assert.Equal((0f, Vector3.Zero), (offset, right));
    }
}
