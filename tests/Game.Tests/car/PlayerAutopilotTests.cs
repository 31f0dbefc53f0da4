/*
 * Checks PlayerAutopilot in two ways: the arithmetic that turns a raw lead into one within half a
 * lap, and the driving of the player's car as racer and as police. The scene tests start a
 * ChaseKit whose player car comes from a template carrying the autopilot, change the situation,
 * step a frame and read the AI mode and the inputs.
 */
using Host;

namespace Game.Tests;

public class PlayerAutopilotTests
{
    /// <summary>
    /// The result lies above minus half a lap and reaches up to and including plus half. On a lap
    /// of 400, 1230 loses three laps and gives 30, while -200 becomes 200 because only the positive
    /// end belongs to the range.
    /// </summary>
    [Theory]
    [InlineData(30f, 400f, 30f)]
    [InlineData(-30f, 400f, -30f)]
    [InlineData(370f, 400f, -30f)]   // almost a lap ahead is just behind
    [InlineData(-390f, 400f, 10f)]
    [InlineData(1230f, 400f, 30f)]   // several laps apart
    [InlineData(200f, 400f, 200f)]   // exactly half a lap counts as ahead
    [InlineData(-200f, 400f, 200f)]
    [InlineData(50f, 0f, 50f)]       // no route length: left as it is
    public void LeadsAreBroughtWithinHalfALap(float lead, float lap, float expected) =>
        Assert.Equal(expected, PlayerAutopilot.WrapLead(lead, lap), 3);

    [Fact]
    public void TheRacerKeepsItsAIDriverAfterTheHandOver()
    {
        var kit = ChaseKit.Start(configure: k => k.Spawner.carRacers =
        [
            new ObjectTemplate("Autopiloted", root =>
            {
                root.Layer = Layers.Cars;
                root.AddComponent<RigidBody>();
                root.AddComponent<VehicleController>().UseAIInput = true;
                root.AddComponent<VehicleAI>().Waypoints = k.AiList;
                root.AddComponent<WaypointProgressTracker>().isPlayer = true;
                root.AddComponent<RacerManager>().isPlayer = true;
                root.AddComponent<PlayerAutopilot>();
            }),
        ]);
        kit.Step(2);
        // AI input is off after this call, although the template switched it on. One more step
        // must turn it back on, with the AI enabled and following waypoints.
        kit.Spawner.ReturnCamera();
        var car = ChaseKit.Controller(kit.Player);
        Assert.False(car.UseAIInput);
        kit.Step();
        Assert.True(car.UseAIInput);
        Assert.True(car.GetComponent<VehicleAI>()!.Enabled);
        Assert.Equal(VehicleAIMode.FollowWaypoints, car.GetComponent<VehicleAI>()!.Mode);
    }

    [Fact]
    public void ThePoliceGoesForTheNearestRacerAlongTheRouteAndWaitsForOneComingFromBehind()
    {
        var kit = ChaseKit.Start(selectedCar: 1, configure: k => k.Spawner.carPolices =
        [
            new ObjectTemplate("Autopiloted Police", root =>
            {
                root.Layer = Layers.Cars;
                root.AddComponent<RigidBody>();
                root.AddComponent<VehicleController>();
                root.AddComponent<VehicleAI>().Waypoints = k.AiList;
                root.AddComponent<WaypointProgressTracker>().isPlayer = true;
                root.AddComponent<RacerManager>().isPlayer = true;
                root.AddComponent<CarColor>().carNum = 1;
                root.AddComponent<PlayerAutopilot>();
            }),
        ]);
        kit.Step(2);
        var police = ChaseKit.Controller(kit.Player);
        var ai = police.GetComponent<VehicleAI>()!;
        var mine = kit.Player.GetComponent<WaypointProgressTracker>()!;
        var racer = SpawnManager.gameCars[1].GetComponent<WaypointProgressTracker>()!;

        // The lead is the racer's progress minus the car's own 100, so the three cases below are
        // 200, 30 and -80.
        mine.progressDistance = 100f;
        racer.progressDistance = 300f; // far ahead
        kit.Player.Position = new(0, 0, -100);
        kit.Step();
        Assert.Equal((VehicleAIMode.FollowWaypoints, true), (ai.Mode, police.UseAIInput));
        // The target is already set while the car still follows the waypoints, before the direct
        // chase begins.
        Assert.Same(racer.Owner, ai.ChaseTarget);

        racer.progressDistance = 130f; // near: straight at it
        kit.Step();
        Assert.Equal(VehicleAIMode.ChaseTarget, ai.Mode);

        racer.progressDistance = 20f; // 80 behind and out of reach: stop and wait
        // At z 60 the racer is about 160 units from the police car placed at z -100, so it is far
        // away in space as well as along the route.
        racer.Owner.Position = new(0, 0, 60);
        kit.Step();
        Assert.False(police.UseAIInput);
        // Waiting means that the AI no longer feeds the car and the autopilot holds it with no
        // throttle and full brake.
        Assert.Equal((0f, 1f), (police.ThrottleInput, police.BrakeInput));
    }
}
