/*
 * Checks where TrafficManager puts its cars, which way and how fast they run, and when they start.
 * Most tests build a TrafficRig, whose callback sets the manager's fields before the first frame,
 * since spawning happens in that frame; the chase test does the same through ChaseKit. Cars are
 * then read from the manager's list and turned back into road coordinates with Place, giving a
 * distance along the road and an offset to the right. Expected places follow from the start
 * distance, the group spacing and the 1000-unit loop.
 */
using System.Numerics;
using Host;
using Xunit;

namespace Game.Tests;

public class TrafficSpawnTests
{
    // Groups are spacing apart from the start's distance (100) plus three quarters of a spacing by day and
    // one quarter at night; read round the loop, the fifth day group at 1050 lands at 50.
    [Theory]
    [InlineData(false, 6f, 20, new[] { 250f, 450f, 650f, 850f, 1050f })]
    [InlineData(true, 6f, 20, new[] { 150f, 350f, 550f, 750f, 950f })]
    [InlineData(false, 0f, 10, new[] { 250f, 450f, 650f, 850f, 1050f })]
    [InlineData(false, 6f, 10, new[] { 475f, 975f })]
    public void GroupsSpreadEvenlyWithOneCarEachWayPerLane(bool night, float secondLine, int carCount, float[] groups)
    {
        // The shift of each group is random, so the range has to hold for several seeds, not just
        // one lucky draw.
        for (int seed = 1; seed <= 6; seed++)
        {
            var rig = TrafficRig.Start(t =>
            {
                t.night = night;
                t.distSecondLine = secondLine;
                t.carCount = carCount;
            }, seed, extra: r => r.Host.Time.TimeScale = 0f, frames: 1); // cars spawned at the start also start then: hold them where they were placed
            // A second line at 0 means one lane each way. Cars are divided by lanes in whole
            // numbers: 20 over 4 gives five groups 200 apart, while 10 over 4 gives two groups 500
            // apart, the first at 100 + 375 = 475, and two cars are left out.
            int lanes = secondLine == 0f ? 2 : 4;
            var cars = rig.Traffic.cars;
            Assert.Equal(groups.Length * lanes, cars.Count);
            for (int g = 0; g < groups.Length; g++)
            {
                // The first group is never shifted back and the last never forward.
                float lo = g == 0 ? 0f : -5f, hi = g == groups.Length - 1 ? 0f : 5f;
                for (int k = 0; k < lanes; k++)
                {
                    // The list runs group by group and lane by lane, so with four lanes the third
                    // car of the second group is cars[6].
                    var car = cars[g * lanes + k];
                    var (along, right) = rig.Place(car.Owner.Position);
                    // The group at 1050 is compared as 50, so a car found at 47 counts as shifted
                    // by -3.
                    float shift = TrafficRig.Unwrap(along, groups[g] % 1000f) - groups[g] % 1000f;
                    Assert.InRange(shift, lo - 1e-3f, hi + 1e-3f);
                    // Odd lanes run backwards on the left of the centre line. Lanes 0 and 1 use
                    // the inner line at 2 and lanes 2 and 3 the outer one, so lane 3 with a second
                    // line of 6 belongs at -6.
                    bool reverse = k % 2 == 1;
                    float line = k < 2 ? 2f : secondLine;
                    Assert.Equal(reverse ? -line : line, right, 2);
                    Assert.Equal(reverse ? PathEndMode.ReverseLoop : PathEndMode.Loop, car.follower!.endMode);
                    Assert.Equal(k < 2 ? 8f : 5f, car.follower.speed);
                    // The heading is that of forward travel for both directions, which is why a
                    // reverse car must give -1 here.
                    var heading = rig.Path.GetRotationAtDistance(along, PathEndMode.Loop);
                    float facing = Vector3.Dot(car.Owner.Forward, Vector3.Transform(MathX.Forward, heading));
                    Assert.Equal(reverse ? -1f : 1f, facing, 2);
                }
            }
        }
    }

    /// <summary>
    /// The whole-number division gives no group at all: 3 cars over four lanes, or 1 car over two.
    /// </summary>
    [Theory]
    [InlineData(3, 6f)]
    [InlineData(1, 0f)]
    [InlineData(0, 6f)]
    public void FewerCarsThanLanesSpawnNothing(int carCount, float secondLine)
    {
        var rig = TrafficRig.Start(t =>
        {
            t.carCount = carCount;
            t.distSecondLine = secondLine;
        });
        Assert.Empty(rig.Traffic.cars);
        // Searching the host as well catches cars that were created but never entered in the
        // manager's list.
        Assert.Empty(rig.Host.FindAll<TrafficCar>());
    }

    [Fact]
    public void SkippedGroupsLeaveGapsAndTheOthersKeepTheirPlaces()
    {
        // Skipped indices count from zero, so of 250, 450, 650, 850 and 50 the second and fourth
        // drop out. Three groups of four cars remain. Without the random shift only the first
        // frame's movement is left, about 0.13 units, which rounding removes.
        var rig = TrafficRig.Start(t =>
        {
            t.skipSegment = [1, 3];
            t.randomZValue = 0f;
        }, frames: 1);
        var places = rig.Traffic.cars.Select(c => MathF.Round(rig.Place(c.Owner.Position).Along)).Distinct().ToArray();
        Assert.Equal([250f, 650f, 50f], places);
        Assert.Equal(12, rig.Traffic.cars.Count);
    }

    [Fact]
    public void WithoutAPlaceToMeasureFromNoTrafficIsSpawned()
    {
        var rig = TrafficRig.Start(t => t.startPoint = null);
        Assert.Empty(rig.Traffic.cars);
    }

    [Fact]
    public void AChaseLevelMeasuresFromItsFirstRacerStart()
    {
        // Assigned inside the callback, which has to run during Start for the later lines to have
        // a manager to read.
        TrafficManager traffic = null!;
        var kit = ChaseKit.Start(configure: k =>
        {
            var path = k.Host.CreateObject("Road").AddComponent<RoadPath>();
            path.SetPoints(ChaseKit.RoutePoints);
            traffic = k.Host.CreateObject("Traffic").AddComponent<TrafficManager>();
            traffic.carTemplates = [TrafficRig.Template(radiusCheck: 0.1f, radiusActivate: 0.1f)];
            traffic.carCount = 8;
            traffic.randomZValue = 0f;
            traffic.path = path;
            // The start point would be ignored: a chase level measures from its own first start.
            traffic.startPoint = k.Host.CreateObject("Elsewhere");
        });
        kit.Step();
        // First start at distance 0 of a 400 m road, two groups 200 apart: 150 and 350.
        var path = traffic.path!;
        var places = traffic.cars.Select(c => MathF.Round(path.GetClosestDistance(c.Owner.Position))).Distinct().ToArray();
        Assert.Equal([150f, 350f], places);
    }

    [Fact]
    public void FollowersRunForwardAndBackAlongTheRoadAndWrapRound()
    {
        var rig = TrafficRig.Start(t =>
        {
            t.carCount = 4;
            t.distSecondLine = 0f;
            t.randomZValue = 0f;
        });
        // Two groups 500 apart from 100 + 375: 475 and 975.
        var forward = rig.Traffic.cars[2];
        var reverse = rig.Traffic.cars[3];
        // Ten seconds at 8 units a second is 80 units: forward 1055, read as 55, and backward 895.
        // The two frames already run by Start add at most 0.27, which rounding to whole units
        // absorbs.
        rig.StepSeconds(10f);
        float expectedForward = (975f + 8f * 10f) % 1000f;
        Assert.Equal(expectedForward, TrafficRig.Unwrap(rig.Place(forward.Owner.Position).Along, expectedForward), 0);
        Assert.Equal(895f, TrafficRig.Unwrap(rig.Place(reverse.Owner.Position).Along, 895f), 0);
        Assert.Equal(2f, rig.Place(forward.Owner.Position).Right, 1);
        Assert.Equal(-2f, rig.Place(reverse.Owner.Position).Right, 1);
    }

    [Fact]
    public void WaitingTrafficStandsStillUntilStartMove()
    {
        var rig = TrafficRig.Start(t => t.waitForStart = true);
        var car = rig.Traffic.cars[0];
        var at = car.Owner.Position;
        rig.StepSeconds(2f);
        Assert.Equal(at, car.Owner.Position);
        Assert.All(rig.Traffic.cars, c => Assert.False(c.follower!.Enabled));

        rig.Traffic.StartMove();
        // Checked before another frame runs, so StartMove itself must switch the followers on.
        Assert.All(rig.Traffic.cars, c => Assert.True(c.follower!.Enabled));
        rig.StepSeconds(1f);
        // The first group is near 250 on a straight that ends at 400, so the straight-line
        // distance equals the distance driven.
        Assert.Equal(8f, Vector3.Distance(at, car.Owner.Position), 0);
    }

    [Fact]
    public void StartMoveWithoutTrafficDoesNothing()
    {
        var rig = TrafficRig.Start(t => t.carCount = 0);
        rig.Traffic.StartMove();
        rig.Step();
        Assert.Empty(rig.Traffic.cars);
    }
}
