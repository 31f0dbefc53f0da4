using System.Numerics;
using Host;
using Xunit;

namespace Game.Tests;

public class TrafficLookoutTests
{
    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>Four traffic cars on the first lane only, at fixed places, and a lookout on them.</summary>
    private static (TrafficRig Rig, TrafficLookout Lookout) LookoutRig()
    {
        var rig = TrafficRig.Start(t =>
        {
            t.carCount = 4;
            t.distSecondLine = 0f;
            t.randomZValue = 0f;
        });
        var lookout = rig.Traffic.Owner.AddComponent<TrafficLookout>();
        lookout.traffic = rig.Traffic;
        return (rig, lookout);
    }

    /// <summary>
    /// The traffic of <see cref="TrafficRig"/> (one car each way at 475 and 975, first lane only), a lookout
    /// on it and an AI race car placed <paramref name="along"/> m behind the first traffic car and
    /// <paramref name="lateral"/> m to its left as the race car sees it, facing its way or the other,
    /// running at 20 m/s.
    /// </summary>
    private static (TrafficRig Rig, TrafficLookout Lookout, VehicleController Car) Meeting(float along, float lateral, bool sameWay)
    {
        var (rig, lookout) = LookoutRig();
        var traffic = rig.Only(0).Owner;
        var rotation = sameWay ? traffic.Rotation : traffic.Rotation * HalfTurn;
        var forward = Vector3.Transform(MathX.Forward, rotation);
        var right = Vector3.Transform(MathX.Right, rotation);
        var racer = rig.RaceCar(traffic.Position - forward * along - right * lateral);
        racer.Rotation = rotation;
        racer.GetComponent<RigidBody>()!.LinearVelocity = forward * 20f;
        racer.AddComponent<VehicleAI>();
        var car = racer.GetComponent<VehicleController>()!;
        car.UseAIInput = true;
        return (rig, lookout, car);
    }

    [Theory]
    [InlineData(12f, 0.5f, true, true, -1)]    // in its lane just right of the driver's line, close: slow, pass on the left
    [InlineData(10f, -1.5f, true, true, 1)]    // a good part of it on the left, close: slow, pass on the right
    [InlineData(20f, 0.5f, true, false, -1)]   // far enough to move over to the passing line in time: no braking
    [InlineData(20f, -1.5f, true, false, 1)]
    [InlineData(20f, 2.0f, true, false, -1)]   // just touching the driver's path: steer clear, no braking
    [InlineData(20f, 0.5f, false, true, -1)]   // coming the other way in the driver's path: too soon there to only steer
    public void ADriverEasesOffAndPullsAsideForTrafficInItsPath(float along, float lateral, bool sameWay, bool brakes, int side)
    {
        var (_, lookout, car) = Meeting(along, lateral, sameWay);

        var advice = lookout.AdviceFor(car);

        Assert.Equal(side, MathF.Sign(advice.SteerBias));
        // The passing line lies on that side, clear of the traffic car by both half widths and a margin.
        Assert.Equal(side, MathF.Sign(advice.LaneOffset - lateral));
        Assert.True(MathF.Abs(advice.LaneOffset - lateral) >= 2f * 1f + lookout.sideMargin, $"line {advice.LaneOffset}");
        Assert.Equal(brakes, float.IsFinite(advice.SpeedLimit));
        if (!brakes) return;
        // Behind a car going its way it may keep to that car's speed; one coming at it gives no such credit.
        float laneSpeed = 8f;
        Assert.InRange(advice.SpeedLimit, sameWay ? laneSpeed : 0f, sameWay ? laneSpeed + 15f : 15f);
    }

    [Fact]
    public void ACarStandingInPhysicsGivesNoCreditForTheSpeedItsLaneWouldHave()
    {
        var (rig, lookout, car) = Meeting(20f, 0.5f, sameWay: true);
        var traffic = rig.Only(0);
        traffic.Distance(true);
        traffic.rb!.LinearVelocity = Vector3.Zero;

        var advice = lookout.AdviceFor(car);

        Assert.InRange(advice.SpeedLimit, 0f, 15f);
        Assert.True(advice.SteerBias < 0f);
    }

    [Theory]
    [InlineData(20f, 3.0f)]   // in the next lane
    [InlineData(-10f, 0f)]    // behind the driver
    [InlineData(120f, 0f)]    // beyond the look-ahead
    public void TrafficOutOfTheDriversPathChangesNothing(float along, float lateral)
    {
        var (_, lookout, car) = Meeting(along, lateral, sameWay: true);

        Assert.Equal(TrafficLookout.Nothing, lookout.AdviceFor(car));
    }

    [Fact]
    public void EachFrameTheAIDriverIsToldAndAPlayerDrivingOrADisabledLookoutLeavesItAlone()
    {
        var (rig, lookout, car) = Meeting(25f, 0.5f, sameWay: false);
        car.Body.LinearVelocity = Vector3.Zero; // standing; the traffic car comes at it
        var ai = car.GetComponent<VehicleAI>()!;

        rig.StepSeconds(0.55f); // a level without a chase controller looks its race cars up twice a second
        Assert.True(ai.LaneOffset < -1.5f); // told a line to pass on, left of the car coming at it
        Assert.True(ai.SteerBias < 0f);

        car.UseAIInput = false;
        rig.Step();
        Assert.Equal((float.PositiveInfinity, 0f, 0f), (ai.SpeedLimit, ai.SteerBias, ai.LaneOffset));

        car.UseAIInput = true;
        rig.Step();
        Assert.True(ai.LaneOffset < -1.5f);
        lookout.Enabled = false;
        Assert.Equal((float.PositiveInfinity, 0f, 0f), (ai.SpeedLimit, ai.SteerBias, ai.LaneOffset));
    }

    [Fact]
    public void ADriverOnItsRouteLeavesTrafficToTheLookoutAndGetsItsRaysBackWhenTheLookoutGoes()
    {
        var (rig, lookout, car) = Meeting(60f, 0f, sameWay: true);
        var ai = car.GetComponent<VehicleAI>()!;
        var police = rig.RaceCar(car.Owner.Position + new Vector3(0, 0, 30f));
        var chaser = police.AddComponent<VehicleAI>();
        chaser.Mode = VehicleAIMode.ChaseTarget;
        police.GetComponent<VehicleController>()!.UseAIInput = true;
        int traffic = Layers.Mask(Layers.Obstacles), cars = Layers.Mask(Layers.Cars);
        ai.ObstacleLayerMask = chaser.ObstacleLayerMask = traffic | cars;

        rig.StepSeconds(0.55f);
        Assert.Equal(cars, ai.ObstacleLayerMask); // its rays still look for the other race cars
        Assert.Equal(traffic | cars, chaser.ObstacleLayerMask);

        chaser.Mode = VehicleAIMode.FollowWaypoints;
        rig.Step();
        Assert.Equal(cars, chaser.ObstacleLayerMask);

        lookout.Enabled = false;
        Assert.Equal(traffic | cars, ai.ObstacleLayerMask);
        Assert.Equal(traffic | cars, chaser.ObstacleLayerMask);
    }

    /// <summary>
    /// A car coming the other way round the far corner of the road, seen from the straight before it: straight
    /// across the driver it is well off to the side, but along the road it is in the oncoming lane next to
    /// the driver's line. The driver is told to pass it on the side of the middle of the road, from any place
    /// across the road it is in.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-3.5f, true)] // between the two oncoming lanes
    [InlineData(0.5f, true)]
    [InlineData(2.5f, false)] // already clear of it on its own side of the road
    public void AnOncomingCarRoundABendIsPassedOnTheSideOfTheMiddleOfTheRoad(float across, bool inTheWay)
    {
        var (rig, lookout) = LookoutRig();
        var oncoming = rig.Only(rig.Traffic.cars.FindIndex(c => c.follower!.endMode == PathEndMode.ReverseLoop && c.Owner.Position.X > 200f));
        oncoming.follower!.distanceTravelled = rig.Path.Length - 412f; // 12 m up the short side after the corner at 400
        rig.Step();
        Assert.InRange(oncoming.Owner.Position.X, 401f, 403f);

        // The route runs along the road's centre line every 10 m; the driver is 25 m before the corner, heading +X.
        var route = rig.Host.CreateObject("Route");
        var waypoints = route.AddComponent<AIWaypointList>();
        for (int d = 0; d < 1000; d += 10) route.CreateChild($"WP{d}", rig.Path.GetPointAtDistance(d, PathEndMode.Loop));
        var racer = rig.RaceCar(new Vector3(375f, 0f, across));
        racer.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        racer.GetComponent<RigidBody>()!.LinearVelocity = new Vector3(25f, 0f, 0f);
        var ai = racer.AddComponent<VehicleAI>();
        ai.Waypoints = waypoints;
        ai.CurrentWaypointIndex = 38;
        var car = racer.GetComponent<VehicleController>()!;
        car.UseAIInput = true;

        var advice = lookout.AdviceFor(car);

        if (!inTheWay)
        {
            Assert.Equal(TrafficLookout.Nothing, advice);
            return;
        }
        // Its lane is 2 m left of the centre line as the driver goes; the line to pass on is right of it, clear.
        float oncomingLine = -oncoming.follower.lineDist;
        Assert.True(advice.LaneOffset >= oncomingLine + 2f * 1f + lookout.sideMargin, $"line {advice.LaneOffset}");
        Assert.True(advice.LaneOffset <= lookout.roadHalfWidth - 1f, $"line {advice.LaneOffset}");
    }
}
