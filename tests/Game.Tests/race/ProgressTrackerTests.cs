/*
 * Checks how WaypointProgressTracker follows a car along a closed route, places a look-ahead
 * marker and raises the wrong-way sign. Track builds a bare host with a car on the square route,
 * and tests set position, heading and velocity by hand before stepping frames. In the default
 * style the tracker evaluates on each fifth frame, so the frames a test steps are part of its
 * meaning. In the point-to-point style a single frame is enough.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class ProgressTrackerTests
{
    /// <summary>A car with a tracker on the square route of the kit, standing on the first straight (heading -Z).</summary>
    private static (GameHost Host, WaypointProgressTracker Tracker, SceneObject Car, SceneObject Sign) Track(bool isPlayer = false, bool ranked = true)
    {
        var host = new GameHost();
        // Without gravity the car, which has no ground under it, stays at the height of the route.
        host.Physics.Gravity = Vector3.Zero;
        var route = host.CreateObject("Route");
        foreach (var p in ChaseKit.RoutePoints) route.CreateChild("Waypoint", p);
        var circuit = route.AddComponent<RouteCircuit>();
        var sign = host.CreateObject("Wrong Way");
        sign.SetActive(false);
        // The tracker receives the sign directly in either case, but what it shows comes from the
        // Rank. Leaving the Rank out is how a scene without a sign is made.
        if (ranked) host.CreateObject("Rank").AddComponent<Rank>().wrongwayText = sign;
        var car = host.CreateObject("Car");
        car.AddComponent<RigidBody>();
        var tracker = car.AddComponent<WaypointProgressTracker>();
        tracker.isPlayer = isPlayer;
        tracker.circuit = circuit;
        tracker.wrongwayText = sign;
        return (host, tracker, car, sign);
    }

    /// <summary>Runs frames until the next evaluation (every fifth frame) has happened.</summary>
    private static void NextEvaluation(GameHost host) => host.StepFrames(5, ChaseKit.Frame);

    [Fact]
    public void InitPlacesProgressAndTheAIDriverOnTheWaypoint()
    {
        var (host, tracker, car, _) = Track();
        var ai = car.AddComponent<VehicleAI>();
        tracker.Init(3);
        // Waypoints are 50 apart, so waypoint 3 lies at 3 * 50 = 150 along the route.
        Assert.Equal(150f, tracker.progressDistance, 3);
        Assert.Equal(3, ai.CurrentWaypointIndex);
        Assert.Equal(3, tracker.progressNum);
        _ = host;
    }

    [Fact]
    public void ProgressTrailsTheCarHalvingTheGapWhenAheadOrWellBehind()
    {
        var (host, tracker, car, _) = Track();
        tracker.progressDistance = 20f;
        car.Position = new Vector3(0, 0, -20);
        NextEvaluation(host);
        Assert.Equal(20f, tracker.progressDistance, 3); // exactly on the progress point

        // The car is at 30 and progress at 20: half the gap of 10 gives 25, and half of the
        // remaining 5 gives 27.5. Progress closes in on the car without jumping to it.
        car.Position = new Vector3(0, 0, -30); // 10 ahead
        NextEvaluation(host);
        Assert.Equal(25f, tracker.progressDistance, 3);
        NextEvaluation(host);
        Assert.Equal(27.5f, tracker.progressDistance, 3);

        car.Position = new Vector3(0, 0, -23.5f); // 4 behind the progress point: inside the band
        NextEvaluation(host);
        Assert.Equal(27.5f, tracker.progressDistance, 3);

        // The car stands at 7.5 and progress at 27.5. A gap of 20 is outside the tolerated band,
        // so progress falls by half of it to 17.5, whereas the gap of 4 before moved nothing.
        car.Position = new Vector3(0, 0, -7.5f); // 20 behind
        NextEvaluation(host);
        Assert.Equal(17.5f, tracker.progressDistance, 3);
    }

    [Fact]
    public void EvaluationRunsOnlyOnEveryFifthFrame()
    {
        var (host, tracker, car, _) = Track();
        host.Step(ChaseKit.Frame); // starts and counts its first frame
        car.Position = new Vector3(0, 0, -10);
        // One frame and these three make four, so nothing is evaluated yet. The fifth then takes
        // half of the 10 the car has moved.
        host.StepFrames(3, ChaseKit.Frame);
        Assert.Equal(0f, tracker.progressDistance);
        host.Step(ChaseKit.Frame);
        Assert.Equal(5f, tracker.progressDistance, 3);
    }

    [Fact]
    public void LookAheadMarkerIsCreatedNamedAfterTheCarAndLeadsItAlongTheRoute()
    {
        var (host, tracker, _, _) = Track();
        NextEvaluation(host);
        Assert.NotNull(tracker.target);
        Assert.Equal("Car Waypoint Target", tracker.target!.Name);
        // The route runs towards negative Z, so a point 5 ahead of the start has Z = -5, and yaw 0
        // means facing that way.
        Assert.Equal(new Vector3(0, 0, -5), tracker.target.Position); // 5 ahead at zero speed
        Assert.Equal(0f, tracker.target.EulerAngles.Y, 2); // facing along the first straight

        var marker = tracker.target;
        host.Destroy(tracker.Owner);
        host.Step(ChaseKit.Frame);
        Assert.False(marker.IsLive()); // the marker it made goes with the car
    }

    [Fact]
    public void AMarkerFromTheTemplateIsLeftAloneWhenTheCarGoes()
    {
        var (host, tracker, _, _) = Track();
        var own = host.CreateObject("Template Marker");
        // The marker is assigned before the first frame, so the tracker finds one and makes none.
        // It removes only a marker it created itself, which is why this one outlives the car.
        tracker.target = own;
        host.Step(ChaseKit.Frame);
        host.Destroy(tracker.Owner);
        host.Step(ChaseKit.Frame);
        Assert.True(own.IsLive());
    }

    /// <summary>
    /// The accepted difference lies between 120 and 230 degrees in size, so the range is not
    /// centred on 180. Speed must also be high enough: 3 passes and 1.9 does not, even when the car
    /// faces straight back.
    /// </summary>
    [Theory]
    [InlineData(180f, 3f, true)]
    [InlineData(120.01f, 3f, true)] // just inside the bounds
    [InlineData(229.99f, 3f, true)]
    [InlineData(119f, 3f, false)]
    [InlineData(231f, 3f, false)]
    [InlineData(180f, 1.9f, false)] // too slow
    public void WrongWaySignNeedsABackwardHeadingAndSpeedForHalfASecondOfEvaluations(float heading, float speed, bool shown)
    {
        var (host, tracker, car, sign) = Track(isPlayer: true);
        // The marker faces yaw 0, so the difference is minus the car's yaw.
        car.Rotation = MathX.FromEuler(new Vector3(0, heading, 0));
        car.GetComponent<RigidBody>()!.LinearVelocity = Vector3.Normalize(new Vector3(0.001f, 0, 1f)) * speed;
        // Forty evaluations are 200 frames, more than the roughly two and a half seconds the sign
        // needs, so a sign still hidden at the end is hidden for good.
        for (int i = 0; i < 40; i++)
        {
            car.Position = Vector3.Zero; // hold the car so only the heading and the speed matter
            NextEvaluation(host);
        }
        Assert.Equal(shown, sign.ActiveSelf);
        Assert.Equal(shown, tracker.goingWrongway);
    }

    [Theory]
    [InlineData(-200f, true)]
    [InlineData(200f, true)]
    [InlineData(-250f, false)]
    public void NegativeAndPositiveDifferencesCountAlike(float difference, bool wrong)
    {
        var (host, tracker, car, _) = Track(isPlayer: true);
        NextEvaluation(host);
        // nodeAngle is the marker's heading (0 here); pick a marker heading so that node - car = difference.
        float node = difference < 0 ? 10f : 300f;
        float carHeading = node - difference;
        tracker.target!.Rotation = MathX.FromEuler(new Vector3(0, node, 0));
        car.Rotation = MathX.FromEuler(new Vector3(0, carHeading, 0));
        car.GetComponent<RigidBody>()!.LinearVelocity = new Vector3(0, 0, 5);
        tracker.progressStyle = ProgressStyle.PointToPoint; // keeps the marker where it is put: no route turning
        // With a threshold of 0 the marker never counts as reached, so it does not move on to the
        // next waypoint.
        tracker.pointToPointThreshold = 0f;
        var wp = kitWaypoint(tracker, 0);
        // The waypoint gets the same heading as the marker, so the difference holds whichever of
        // the two the tracker goes by in this style.
        wp.Rotation = tracker.target.Rotation;
        host.Step(ChaseKit.Frame);
        Assert.Equal(difference, tracker.angleDifference, 1);
        Assert.Equal(wrong, tracker.wrongwayTimer > 0f);
    }

    private static SceneObject kitWaypoint(WaypointProgressTracker tracker, int i) => tracker.circuit!.Waypoints[i];

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheWrongWaySignIsTheRankingsAndASceneWithoutOneShowsNone(bool ranked, bool shown)
    {
        var (host, tracker, car, sign) = Track(isPlayer: true, ranked);
        car.Rotation = MathX.FromEuler(new Vector3(0, 180, 0));
        car.GetComponent<RigidBody>()!.LinearVelocity = new Vector3(0, 0, 3);
        for (int i = 0; i < 40; i++)
        {
            car.Position = Vector3.Zero;
            NextEvaluation(host);
        }
        // The timer runs with or without a Rank, so the second row shows that just the display is
        // missing, not the detection.
        Assert.True(tracker.wrongwayTimer > 0f); // driving the wrong way either way
        Assert.Equal(shown, sign.ActiveSelf);
    }

    [Fact]
    public void AfterAStopTheSignStaysForOneEvaluationThenGoes()
    {
        var (host, tracker, car, sign) = Track(isPlayer: true);
        car.Rotation = MathX.FromEuler(new Vector3(0, 180, 0));
        var body = car.GetComponent<RigidBody>()!;
        body.LinearVelocity = new Vector3(0, 0, 3);
        // The loop ends as soon as the sign is up, so the stop below starts from a sign that has
        // just appeared.
        for (int i = 0; i < 40 && !sign.ActiveSelf; i++)
        {
            car.Position = Vector3.Zero;
            NextEvaluation(host);
        }
        Assert.True(sign.ActiveSelf);
        body.LinearVelocity = Vector3.Zero;
        // This evaluation sets the timer back to 0 but leaves the sign up. The next one finds the
        // timer empty and hides it, so a test that looks after one evaluation sees the sign still
        // standing.
        NextEvaluation(host);
        Assert.Equal(0f, tracker.wrongwayTimer);
        Assert.True(sign.ActiveSelf);
        NextEvaluation(host);
        Assert.False(sign.ActiveSelf);
    }

    [Fact]
    public void ShownAfterAboutTwoAndAHalfSecondsOfSteadyWrongWayDriving()
    {
        var (host, _, car, sign) = Track(isPlayer: true);
        car.Rotation = MathX.FromEuler(new Vector3(0, 180, 0));
        car.GetComponent<RigidBody>()!.LinearVelocity = new Vector3(0, 0, 3);
        int frames = 0;
        // The limit of 600 frames keeps a sign that never appears from looping for ever. The range
        // check then fails on the time reached.
        while (!sign.ActiveSelf && frames < 600)
        {
            car.Position = Vector3.Zero;
            host.Step(ChaseKit.Frame);
            frames++;
        }
        // The timer needs half a second but gains one frame's time per evaluation, and an
        // evaluation comes on each fifth frame: 5 * 0.5 = 2.5 seconds of driving.
        Assert.InRange(frames * ChaseKit.Frame, 2.4f, 2.8f);
    }

    [Fact]
    public void PointToPointMovesTheMarkerFromWaypointToWaypointAndOnlyAdvancesProgress()
    {
        var (host, tracker, car, _) = Track();
        tracker.progressStyle = ProgressStyle.PointToPoint;
        host.Step(ChaseKit.Frame); // the new marker sits on the car, so it jumps on at once
        Assert.Equal(1, tracker.progressNum);
        Assert.Equal(ChaseKit.RoutePoints[1], tracker.target!.Position);
        host.Step(ChaseKit.Frame);
        Assert.Equal(1, tracker.progressNum); // 50 away: it stays
        // The car is 12 past the waypoint that progress starts from. This style takes over the
        // full 12, and when the car is then put behind the start the smaller value is refused.
        car.Position = new Vector3(0, 0, -12);
        host.Step(ChaseKit.Frame);
        Assert.Equal(12f, tracker.progressDistance, 3); // the whole gap, not half
        car.Position = new Vector3(0, 0, 30);
        host.Step(ChaseKit.Frame);
        Assert.Equal(12f, tracker.progressDistance, 3); // never backwards
    }

    [Fact]
    public void TrackersTakeTheSignOrANameFromTheRanking()
    {
        var kit = ChaseKit.Start();
        kit.Step(2);
        var player = kit.Player.GetComponent<WaypointProgressTracker>()!;
        Assert.Same(kit.WrongWay, player.wrongwayText);
        Assert.Equal("Player", player.racerName);
        // Element 0 is the player, whose name is fixed. The others draw theirs from the list of
        // names, one per line, and no two cars in a level may share one.
        var names = SpawnManager.gameCars.Skip(1).Select(c => c.GetComponent<WaypointProgressTracker>()!.racerName).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, kit.Names.Split('\n')));
    }
}
