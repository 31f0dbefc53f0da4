/*
 * Checks how a police car driven by the AI picks its quarry and its way of driving. Pursuit builds
 * the car on a route, and Racer adds rivals whose lead is their progressDistance minus that of the
 * police car. On every sixth frame PoliceManager takes the smallest lead and from it sets the
 * chase target, the driving mode, the handbrake and the obstacle mask. The rivals live in the
 * static PoliceManager.racers, which the Pursuit constructor empties, so add racers only after
 * building the Pursuit they belong to.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class PoliceManagerTests
{
    private sealed class Pursuit
    {
        public GameHost Host = new();
        public PoliceManager Police = null!;
        public VehicleAI Ai = null!;
        public VehicleController Car = null!;
        public WaypointProgressTracker Tracker = null!;
        public AIWaypointList Route = null!;

        public Pursuit(bool isPlayer = false)
        {
            var route = Host.CreateObject("Route");
            // Waypoint indexes in the tests follow the order of RoutePoints, because each point
            // becomes the next child of the route.
            foreach (var p in ChaseKit.RoutePoints) route.CreateChild("Waypoint", p);
            Route = route.AddComponent<AIWaypointList>();
            var car = Host.CreateObject("Police");
            Car = car.AddComponent<VehicleController>();
            Ai = car.AddComponent<VehicleAI>();
            Ai.Waypoints = Route;
            Ai.Mode = VehicleAIMode.ChaseTarget;
            // A mask other than 0 lets the tests tell a mask that was cleared from one that was
            // kept or restored.
            Ai.ObstacleLayerMask = 0b1100;
            Tracker = car.AddComponent<WaypointProgressTracker>();
            Tracker.progressDistance = 1000f;
            Police = car.AddComponent<PoliceManager>();
            Police.isPlayer = isPlayer;
            PoliceManager.racers.Clear();
        }

        /// <summary>
        /// The lead is fixed when the racer is added. To change it later, set progressDistance on
        /// the tracker, as the route test does. The car's position plays no part in these checks.
        /// </summary>
        public WaypointProgressTracker Racer(float lead)
        {
            var car = Host.CreateObject($"Racer {lead}");
            var t = car.AddComponent<WaypointProgressTracker>();
            t.progressDistance = Tracker.progressDistance + lead;
            PoliceManager.AddRacer(car);
            return t;
        }

        /// <summary>Steps to the next pursuit check (the 6th, 12th … frame of the car).</summary>
        public void NextCheck() => Host.StepFrames(6, ChaseKit.Frame);
    }

    [Fact]
    public void TheSmallestLeadIsChosenAndLevelOrAheadPullsTheHandbrake()
    {
        var p = new Pursuit();
        p.Racer(120f);
        p.Racer(35f);
        // A negative lead counts as the smallest, so -10 wins over 35 even though 35 is the
        // nearest racer ahead.
        var behind = p.Racer(-10f);
        p.Host.StepFrames(5, ChaseKit.Frame);
        Assert.Null(p.Ai.ChaseTarget); // not yet: one frame in six
        p.Host.Step(ChaseKit.Frame);
        Assert.Same(behind.Owner, p.Ai.ChaseTarget);
        Assert.Equal(1f, p.Car.HandbrakeInput);
        Assert.Equal(0b1100, p.Ai.ObstacleLayerMask);
    }

    /// <summary>
    /// A lead of 50 already means following the route, and 40 means chasing with the obstacle mask
    /// cleared. At 0 the handbrake goes on and the mask is back, while 0.5 still chases freely.
    /// </summary>
    [Theory]
    [InlineData(50f, VehicleAIMode.FollowWaypoints, 0f, 0b1100)]
    [InlineData(40f, VehicleAIMode.ChaseTarget, 0f, 0)]
    [InlineData(0.5f, VehicleAIMode.ChaseTarget, 0f, 0)]
    [InlineData(0f, VehicleAIMode.ChaseTarget, 1f, 0b1100)]
    public void TheLeadDecidesHowThePoliceDrives(float lead, VehicleAIMode mode, float handbrake, int obstacleMask)
    {
        var p = new Pursuit();
        p.Racer(lead);
        p.NextCheck();
        Assert.Equal((mode, handbrake, obstacleMask), (p.Ai.Mode, p.Car.HandbrakeInput, p.Ai.ObstacleLayerMask));
    }

    /// <summary>
    /// Only a strictly smaller lead replaces the current choice. The target is set even though a
    /// lead of 50 puts the car in route-following mode.
    /// </summary>
    [Fact]
    public void EqualLeadsGoToTheFirstRacerInTheList()
    {
        var p = new Pursuit();
        var first = p.Racer(50f);
        p.Racer(50f);
        p.NextCheck();
        Assert.Same(first.Owner, p.Ai.ChaseTarget);
        Assert.Equal(VehicleAIMode.FollowWaypoints, p.Ai.Mode);
    }

    [Fact]
    public void EnteringRouteFollowingResumesAtTheNearerWaypointAheadOnlyOnce()
    {
        var p = new Pursuit();
        // The search takes the two nearest waypoints and keeps the one later in the route, here 2
        // although 1 is closer.
        p.Police.Owner.Position = new Vector3(0, 0, -70); // between waypoint 1 (20 away) and 2 (30 away)
        p.Racer(100f);
        p.NextCheck();
        Assert.Equal(2, p.Ai.CurrentWaypointIndex); // the nearest (1) lies behind in route order
        // A value the search would not give from this position, so finding it unchanged proves
        // that no search ran.
        p.Ai.CurrentWaypointIndex = 5;
        p.NextCheck();
        Assert.Equal(5, p.Ai.CurrentWaypointIndex); // still following: no new search
        p.Police.Owner.Position = new Vector3(0, 0, -95); // waypoint 2 is nearest and later than 1
        // A lead of 10 takes the car out of route following; without that change of mode the later
        // lead of 100 would not start a new search.
        PoliceManager.racers[0].progressDistance = p.Tracker.progressDistance + 10f;
        p.NextCheck(); // near: chase mode
        PoliceManager.racers[0].progressDistance = p.Tracker.progressDistance + 100f;
        p.NextCheck(); // far again: a new search
        Assert.Equal(2, p.Ai.CurrentWaypointIndex);
    }

    [Theory]
    [InlineData(10f, 7)] // nearest is the first waypoint: it does not come later, so the second (the last) is taken
    [InlineData(40f, 7)] // nearest is the last waypoint, which comes later than the first
    public void AtTheLapSeamTheLaterChildOfTheRouteIsTaken(float x, int expected)
    {
        var p = new Pursuit();
        // At x = 10 the distances are 10 to waypoint 0 and 40 to waypoint 7; at x = 40 they swap.
        // Later means the higher child index, with no wrap from 7 to 0, so both cases give 7.
        p.Police.Owner.Position = new Vector3(x, 0, 0); // between waypoint 7 (50, 0, 0) and waypoint 0 (0, 0, 0)
        p.Racer(100f);
        p.NextCheck();
        Assert.Equal(expected, p.Ai.CurrentWaypointIndex);
    }

    [Fact]
    public void AKnockedOutRacerIsNoLongerChased()
    {
        var p = new Pursuit();
        var near = p.Racer(10f);
        var far = p.Racer(60f);
        p.NextCheck();
        Assert.Same(near.Owner, p.Ai.ChaseTarget);
        PoliceManager.RemoveRacer(near.Owner);
        // The target changes at the next check, not at the moment of removal, so another six
        // frames are stepped.
        p.NextCheck();
        Assert.Same(far.Owner, p.Ai.ChaseTarget);
    }

    [Fact]
    public void AnEmptyListOrThePlayersOwnPoliceCarChangesNothing()
    {
        var p = new Pursuit();
        p.NextCheck();
        Assert.Equal((VehicleAIMode.ChaseTarget, 0f), (p.Ai.Mode, p.Car.HandbrakeInput));
        // Building this second Pursuit empties the shared list. A lead of -5 would pull the
        // handbrake of an AI car, so 0 shows that the player's car is left alone.
        var mine = new Pursuit(isPlayer: true);
        mine.Racer(-5f);
        mine.NextCheck();
        Assert.Null(mine.Ai.ChaseTarget);
        Assert.Equal(0f, mine.Car.HandbrakeInput);
    }

    [Fact]
    public void CarsWithoutATrackerAreIgnoredByTheList()
    {
        var p = new Pursuit();
        var bare = p.Host.CreateObject("Bare");
        PoliceManager.AddRacer(bare);
        // Removing a car that was never listed must also pass quietly.
        PoliceManager.RemoveRacer(bare);
        Assert.Empty(PoliceManager.racers);
    }
}
