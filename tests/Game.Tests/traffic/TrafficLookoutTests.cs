using System.Numerics;
using Host;
using Xunit;

namespace Game.Tests;

public class TrafficLookoutTests
{
    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>
    /// The traffic of <see cref="TrafficRig"/> (one car each way at 475 and 975, first lane only), a lookout
    /// on it and an AI race car placed <paramref name="along"/> m behind the first traffic car and
    /// <paramref name="lateral"/> m to its left as the race car sees it, facing its way or the other,
    /// running at 20 m/s.
    /// </summary>
    private static (TrafficRig Rig, TrafficLookout Lookout, VehicleController Car) Meeting(float along, float lateral, bool sameWay)
    {
        var rig = TrafficRig.Start(t =>
        {
            t.carCount = 4;
            t.distSecondLine = 0f;
            t.randomZValue = 0f;
        });
        var lookout = rig.Traffic.Owner.AddComponent<TrafficLookout>();
        lookout.traffic = rig.Traffic;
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
    [InlineData(20f, 0.5f, true, true, -1)]    // in its lane just right of the driver's line: slow, pass on the left
    [InlineData(20f, -1.5f, true, true, 1)]    // a good part of it on the left: slow, pass on the right
    [InlineData(20f, 2.0f, true, false, -1)]   // just touching the driver's path: steer clear, no braking
    [InlineData(20f, 0.5f, false, true, -1)]   // coming the other way in the driver's path
    public void ADriverEasesOffAndPullsAsideForTrafficInItsPath(float along, float lateral, bool sameWay, bool brakes, int side)
    {
        var (_, lookout, car) = Meeting(along, lateral, sameWay);

        var advice = lookout.AdviceFor(car);

        Assert.Equal(side, MathF.Sign(advice.SteerBias));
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
        Assert.True(float.IsFinite(ai.SpeedLimit));
        Assert.True(ai.SteerBias < 0f);

        car.UseAIInput = false;
        rig.Step();
        Assert.Equal((float.PositiveInfinity, 0f), (ai.SpeedLimit, ai.SteerBias));

        car.UseAIInput = true;
        rig.Step();
        Assert.True(float.IsFinite(ai.SpeedLimit));
        lookout.Enabled = false;
        Assert.Equal((float.PositiveInfinity, 0f), (ai.SpeedLimit, ai.SteerBias));
    }
}
