/*
 * Checks how a traffic car changes between following its lane, with a kinematic body and its
 * follower on, and being moved by physics. FourCars starts a small fixed field; a test then moves
 * a race car near or away, or calls Distance itself, and steps frames to let the traffic react.
 * Three flags decide what happens next: beside (in physics), crashed, and timerCrashCheck (waiting
 * to retry a recovery). Tests that choose the mode by hand switch the traffic component off first,
 * or its distance check could undo the choice.
 */
using System.Numerics;
using Host;
using Xunit;

namespace Game.Tests;

public class TrafficPhysicsTests
{
    /// <summary>One car each way at 475 (beside the corner at 400, 75) and 975 (first lane only), no random shift.</summary>
    private static TrafficRig FourCars(Action<TrafficRig>? extra = null) => TrafficRig.Start(t =>
    {
        t.carCount = 4;
        t.distSecondLine = 0f;
        t.randomZValue = 0f;
    }, extra: extra);

    private static void AssertFollowing(TrafficCar car)
    {
        // The four values are compared as one tuple because they must change together; a failure
        // then shows the whole state.
        Assert.Equal((false, false, true, true), (car.beside, car.crashed, car.rb!.IsKinematic, car.follower!.Enabled));
    }

    [Fact]
    public void ARaceCarNearbyHandsTheCarToPhysicsAndBack()
    {
        SceneObject racer = null!;
        // The race car is parked more than 200 m from the first traffic car, so the run begins
        // with that car following.
        var rig = FourCars(r => racer = r.RaceCar(new Vector3(200, 0, -50)));
        var car = rig.Only(0);
        AssertFollowing(car);

        racer.Position = car.Owner.Position + new Vector3(4.5f, 0, 0); // beside it, inside the 5 m near radius
        rig.Step();
        Assert.Equal((true, false, false, false), (car.beside, car.crashed, car.rb!.IsKinematic, car.follower!.Enabled));
        rig.Step();
        Assert.True(car.col!.Enabled); // a car in physics keeps its collider even out of sight

        // With zero speed the gap stays at the 5.5 m set next, just past the 5 m radius, when the
        // step measures it.
        car.rb.LinearVelocity = Vector3.Zero;
        racer.Position = car.Owner.Position + new Vector3(5.5f, 0, 0);
        rig.Step();
        AssertFollowing(car);
        rig.Step();
        Assert.False(car.col.Enabled); // following again, and no camera sees it
    }

    [Fact]
    public void ACarLeftUncrashedGoesBackToWhereItLeftItsLaneNotWhereItWasPushed()
    {
        SceneObject racer = null!;
        var rig = FourCars(r => racer = r.RaceCar(new Vector3(200, 0, -50)));
        var car = rig.Only(0);
        racer.Position = car.Owner.Position + new Vector3(0, 0, -4.5f);
        rig.Step();
        Assert.True(car.beside);
        // The lane distance stands still while the follower is off, so it marks where the car left
        // the road.
        float left = car.follower!.distanceTravelled;

        car.rb!.LinearVelocity = Vector3.Zero;
        car.Owner.Position = rig.Path.GetPointAtDistance(left - 30f, PathEndMode.Loop); // shoved 30 m back
        racer.Position = new Vector3(200, 0, -50);
        rig.Step(2);
        AssertFollowing(car);
        // Re-measuring at the shoved place would give about -30; going back to the mark gives only
        // the short way driven in two frames.
        Assert.InRange(car.follower.distanceTravelled - left, 0f, 1f); // not re-measured at the shoved place
        Assert.InRange(rig.Place(car.Owner.Position).Along - left, 0f, 1f);
    }

    [Fact]
    public void OutOfEveryCamerasViewTheColliderIsOff()
    {
        Camera cam = null!;
        var rig = FourCars(r => cam = r.CameraOver(r.Path.GetPointAtDistance(475f, PathEndMode.Loop)));
        // The camera hangs over the 475 m mark, where car 0 is; car 2 is outside its view.
        var seen = rig.Traffic.cars[0];
        var unseen = rig.Traffic.cars[2];
        rig.Step();
        Assert.True(seen.col!.Enabled);
        Assert.False(unseen.col!.Enabled);

        cam.Enabled = false;
        rig.Step();
        Assert.False(seen.col.Enabled);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ABumpCrashesTheCarOnlyInPhysicsMode(bool inPhysics, bool crashes)
    {
        // The camera keeps the collider on while the car is following; without it the race car
        // would pass through and the first row would prove nothing.
        var rig = FourCars(r => r.CameraOver(r.Path.GetPointAtDistance(475f, PathEndMode.Loop)));
        var car = rig.Only(0);
        rig.Traffic.Enabled = false; // no hand-over by distance: the test decides the mode
        rig.Step();
        if (inPhysics)
        {
            car.Distance(true);
            car.rb!.LinearVelocity = Vector3.Zero;
        }
        // Eight metres at 20 m/s take 0.4 s at most, well within the second stepped below.
        var racer = rig.RaceCar(car.Owner.Position + new Vector3(-8f, 0, 0), kinematic: false);
        var body = racer.GetComponent<RigidBody>()!;
        body.LinearVelocity = new Vector3(20f, 0, 0);
        rig.StepSeconds(1f);
        // Proves that contact took place. Otherwise the row that expects no crash would also pass
        // on a miss.
        Assert.True(body.LinearVelocity.X < 19f, "the race car should have run into the traffic car");
        Assert.Equal(crashes, car.crashed);
    }

    [Fact]
    public void ACarInPhysicsLeftAloneFallsAsleepAndARaceCarRunningIntoItStillCrashesIt()
    {
        var rig = FourCars(r =>
        {
            r.CameraOver(r.Path.GetPointAtDistance(475f, PathEndMode.Loop));
            var ground = r.Host.CreateObject("Ground");
            // The box is 1 m thick and centred at -0.5, so its top lies at height 0, where the car
            // stands.
            ground.Position = new Vector3(200, -0.5f, 50);
            ground.AddComponent<BoxCollider>().Size = new Vector3(1200f, 1f, 1200f);
        });
        var car = rig.Only(0);
        rig.Traffic.Enabled = false; // no hand-over by distance: the test decides the mode
        rig.Step();
        car.Distance(true);
        var standing = car.Owner.Position;
        // Long enough for the body to come to rest and sleep; the hit below then has to wake it.
        rig.StepSeconds(1.5f);
        Assert.True(car.rb!.IsSleeping, "a car standing still in physics should sleep");
        Assert.InRange(Vector3.Distance(standing, car.Owner.Position), 0f, 0.05f);

        var racer = rig.RaceCar(car.Owner.Position + new Vector3(-8f, 0.2f, 0), kinematic: false);
        racer.GetComponent<RigidBody>()!.LinearVelocity = new Vector3(20f, 0, 0);
        rig.StepSeconds(1f);

        Assert.True(car.crashed);
        // The flag alone could be set on a body that stayed asleep, so the car must also have been
        // moved.
        Assert.True(car.Owner.Position.X - standing.X > 1f, $"the hit car moved {car.Owner.Position.X - standing.X} m");
    }

    [Fact]
    public void ACrashedCarBesideAParkedRaceCarStaysCrashedUntilItLeaves()
    {
        SceneObject racer = null!;
        var rig = FourCars(r => racer = r.RaceCar(new Vector3(200, 0, -50)));
        var car = rig.Only(0);
        racer.Position = car.Owner.Position + new Vector3(4f, 0, 0);
        rig.Step();
        Assert.True(car.beside);
        car.rb!.LinearVelocity = Vector3.Zero; // no ground to stop it here
        // Set by hand in place of a collision. A crashed car waits for a wider clear radius,
        // between 9.5 and 10.5 m here, while an uncrashed one goes back at 5.5 m.
        car.crashed = true;

        racer.Position = car.Owner.Position + new Vector3(9.5f, 0, 0); // beyond the near radius, inside the clear one
        // Three seconds are several times the half-second retry delay, so the car stays crashed
        // because of the distance and not because a retry is still due.
        rig.StepSeconds(3f);
        Assert.True(car.crashed);
        Assert.True(car.beside);
        var place = rig.Place(car.Owner.Position).Along;

        racer.Position = car.Owner.Position + new Vector3(10.5f, 0, 0);
        rig.Step(2);
        AssertFollowing(car);
        Assert.InRange(rig.Place(car.Owner.Position).Along - place, -0.5f, 1f); // resumes at its place along the road
    }

    [Fact]
    public void ABlockedRecoveryIsRetriedOnlyAfterHalfASecond()
    {
        var rig = FourCars(r => r.CameraOver(r.Path.GetPointAtDistance(475f, PathEndMode.Loop)));
        var car = rig.Only(0);
        rig.Step();
        car.Distance(true);
        car.rb!.LinearVelocity = Vector3.Zero;
        car.crashed = true;
        // A second obstacle at the lane point: with the car's own collider that is two in the clearance test.
        var block = rig.Host.CreateObject("Block");
        block.Layer = Layers.Obstacles;
        // The block must sit exactly on the point the recovery tests, and on the Obstacles layer,
        // to be counted.
        block.Position = car.follower!.GetPointAtDistance();
        block.AddComponent<BoxCollider>();
        rig.Step();
        Assert.True(car.crashed);
        Assert.True(car.timerCrashCheck);

        rig.Host.Destroy(block);
        rig.StepSeconds(0.4f);
        Assert.True(car.crashed); // the road is clear now, but no attempt comes before the half second is up
        // This brings the wait to 0.6 s, past the half second, so the retry runs and finds the
        // road clear.
        rig.StepSeconds(0.2f);
        AssertFollowing(car);
        Assert.False(car.timerCrashCheck);
    }

    [Fact]
    public void AReverseLaneCarResumesBesideWhereItCameToRest()
    {
        var rig = FourCars();
        var car = rig.Only(1);
        Assert.Equal(PathEndMode.ReverseLoop, car.follower!.endMode);
        // Keeps the traffic from acting while the car is crashed and moved by hand; it is switched
        // on again once the place is set.
        rig.Traffic.Enabled = false;
        car.Distance(true);
        car.rb!.LinearVelocity = Vector3.Zero;
        car.crashed = true;
        car.Owner.Position = new Vector3(300f, 0, -3f); // pushed 175 m back along the road and off it
        var tested = car.follower.GetPointAtDistance();
        // The 3 m sideways are dropped: the tested point is the nearest one on the path's centre
        // line.
        Assert.Equal(new Vector3(300f, 0, 0), tested);

        rig.Traffic.Enabled = true;
        rig.Step(2);
        AssertFollowing(car);
        var (along, right) = rig.Place(car.Owner.Position);
        // The lower bound is under 300 because this car drives towards smaller distances once it
        // follows again.
        Assert.InRange(along, 299f, 300.5f); // beside the tested point, moving back along the road
        Assert.Equal(-2f, right, 1);
    }

    [Fact]
    public void AFollowingCarsBoxRidesOverTheRoadAndAHandedOverCarStandsOnItsWholeBox()
    {
        var rig = TrafficRig.Start(t =>
        {
            t.carCount = 4;
            t.distSecondLine = 0f;
            t.carTemplates = [TrafficRig.Template(roadClearance: 0.4f)];
        });
        var car = rig.Only(0);
        // The whole box is 1.5 high and centred at 0.75, so it spans 0 to 1.5. Taking 0.4 off the
        // bottom leaves 1.1, centred at 0.4 + 0.55 = 0.95, with the top unchanged.
        Assert.Equal((1.1f, 0.95f), (car.col!.Size.Y, car.col.Center.Y), new PairTolerance(1e-4f));
        car.Distance(true);
        Assert.Equal((1.5f, 0.75f), (car.col.Size.Y, car.col.Center.Y), new PairTolerance(1e-4f));
        Assert.True(car.col.Enabled);
        // Going back must cut the box from its full size again; cutting the current one twice
        // would leave it shorter than 1.1.
        car.Distance(false);
        Assert.Equal((1.1f, 0.95f), (car.col.Size.Y, car.col.Center.Y), new PairTolerance(1e-4f));
    }
}
