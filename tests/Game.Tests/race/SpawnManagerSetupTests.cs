/*
 * Checks how SpawnManager sets up a chase level from the stored car number, the level number, a
 * saved flag and the records for each car. Each test builds a level with ChaseKit.Start, changing
 * the spawner through a callback where needed, and takes one step before it reads the cars. The
 * order of SpawnManager.gameCars matters throughout: the player's car is at index 0, followed in
 * racer mode by the AI police at 1 and the AI racers from 2, and in police mode by the racer at 1.
 * PoliceManager.racers holds the trackers of the cars that may be chased.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class SpawnManagerSetupTests
{
    [Fact]
    public void AbsentSelectedCarMeansRacerModeWithTheFirstRacerTemplate()
    {
        // Null stands for a player who has not chosen a car; the level must still start, in racer
        // mode.
        var kit = ChaseKit.Start(selectedCar: null);
        kit.Step();

        Assert.False(SpawnManager.playerPolice);
        Assert.Equal("Player Racer A", kit.Player.Name);
        Assert.True(kit.StartLine.ActiveSelf);
    }

    [Fact]
    public void PoliceModeSpawnsThePlayersPoliceCarByCarNumberAndOneRacer()
    {
        // No mode is passed in: the car number alone puts the level into police mode and picks the
        // template.
        var kit = ChaseKit.Start(selectedCar: 3);
        kit.Step();

        Assert.True(SpawnManager.playerPolice);
        Assert.Equal("Player Police B", kit.Player.Name);
        Assert.Equal(kit.Spawner.policeStart.spawn.Position, kit.Player.Position);
        Assert.False(kit.StartLine.ActiveSelf);
        Assert.Equal(2, SpawnManager.gameCars.Count);
        var racer = SpawnManager.gameCars[1];
        // The same racer must be in the car list and be the spawner's target, otherwise the chase
        // would follow another object.
        Assert.Same(racer, kit.Spawner.enemyTarget);
        Assert.Equal(kit.Spawner.racerStarts[0].spawn.Position, racer.Position);
        Assert.Equal(1, kit.Spawner.RacerCounter);
        Assert.Equal("1  / 3", kit.RacerCountText.Text);
        // Only the racer may be chased; the player's police car is not in the pursuit list.
        Assert.Equal([racer.GetComponent<WaypointProgressTracker>()!], PoliceManager.racers);
        // The first racer gets the first police-mode record, racer column.
        Assert.Equal(150f, ChaseKit.Controller(racer).TopSpeed);
        Assert.Equal(30f, ChaseKit.Health(racer).health);
    }

    [Fact]
    public void UnknownCarNumberTakesTheFirstTemplate()
    {
        // A number that no template carries must still give the level a player car.
        var kit = ChaseKit.Start(selectedCar: 8);
        kit.Step();
        Assert.Equal("Player Racer A", kit.Player.Name);
    }

    [Fact]
    public void RacerModeLinesExtraRacersUpInPairsBesideTheStart()
    {
        // The third and fourth records differ from the defaults, so their values can be followed
        // to the cars at index 4 and 5, two places on because the player and the police come
        // first.
        var kit = ChaseKit.Start(selectedCar: 2, configure: k => k.Spawner.anotherRacersStat =
            [new(), new(), new() { strength = CarStrength.Strong }, new() { hp = 45 }]);
        kit.Step();

        var cars = SpawnManager.gameCars;
        Assert.Equal(6, cars.Count);
        Assert.Equal("Player Racer B", cars[0].Name);
        Assert.Equal("AI Police", cars[1].Name);
        Assert.Equal(4, kit.Spawner.RacerCounter);
        var start = kit.Spawner.racerStarts[0].spawn;
        Assert.Equal(start.Position, cars[0].Position);
        // Extra racers stand 3 units further out with each pair, right side first: 3, -3, then 6,
        // -6.
        float[] expectedSide = [3, -3, 6, -6];
        for (int j = 0; j < 4; j++)
        {
            var offset = cars[2 + j].Position - start.Position;
            Assert.Equal(expectedSide[j], Vector3.Dot(offset, start.Right), 3);
            // A zero cross product means the offset lies wholly along the start's right axis, so
            // none of the four stands ahead of or behind the player.
            Assert.Equal(0f, Vector3.Cross(offset, start.Right).Length(), 3);
        }
        Assert.Equal(180f, ChaseKit.Controller(cars[4]).TopSpeed);
        Assert.Equal(45f, ChaseKit.Health(cars[5]).health);
        // The record's hp sets both the current health and offsetHP; setting just one would leave
        // them disagreeing.
        Assert.Equal(45f, ChaseKit.Health(cars[5]).offsetHP);
        // The player's racer and the AI racers may be chased, never the police car.
        Assert.Equal(5, PoliceManager.racers.Count);
        Assert.DoesNotContain(cars[1].GetComponent<WaypointProgressTracker>(), PoliceManager.racers);
    }

    [Fact]
    public void RacerModeStandsAWideFieldInRowsOnTheRoadWithThePoliceBehindTheLastRow()
    {
        // Thirteen records with the player and the AI police make 15 cars, 14 of them in the field
        // of racers.
        var kit = ChaseKit.Start(selectedCar: 0, configure: k => k.Spawner.anotherRacersStat = Enumerable.Range(0, 13).Select(_ => new CarSettings()).ToArray());
        kit.Step();

        var cars = SpawnManager.gameCars;
        Assert.Equal(15, cars.Count);
        var start = kit.Spawner.racerStarts[0].spawn;
        var field = cars.Where((_, i) => i != 1).ToList(); // all but the AI police
        float lastRow = 0f;
        foreach (var car in field)
        {
            var offset = car.Position - start.Position;
            // Cars 3 apart within 6 on either side fit five to a row, so 14 cars take three rows,
            // the last one 16 behind the start. The extra 0.001 allows for rounding.
            Assert.InRange(Vector3.Dot(offset, start.Right), -6.001f, 6.001f);
            Assert.InRange(Vector3.Dot(offset, start.Forward), -16.001f, 0.001f);
            lastRow = MathF.Min(lastRow, Vector3.Dot(offset, start.Forward));
        }
        // Compares each pair once; 2.999 is the 3 unit spacing less a margin for rounding.
        for (int a = 0; a < field.Count; a++)
            for (int b = a + 1; b < field.Count; b++)
                Assert.True(Vector3.Distance(field[a].Position, field[b].Position) >= 2.999f, $"cars {a} and {b} stand on one another");
        Assert.Equal(-16f, lastRow, 3);
        // The police keeps its distance behind the last row of racers instead of standing among them.
        var police = kit.Spawner.policeStart.spawn;
        // The police moves back by the depth of the field, measured from its own start and along
        // its own forward direction.
        Assert.Equal(police.Position - police.Forward * 16f, cars[1].Position);
    }

    [Fact]
    public void RacerModeWithoutExtraRecordsHasOnlyThePlayerAndThePolice()
    {
        var kit = ChaseKit.Start(configure: k => k.Spawner.anotherRacersStat = []);
        kit.Step();
        Assert.Equal(2, SpawnManager.gameCars.Count);
        // The counter covers AI racers only, so the player's racer does not count towards it.
        Assert.Equal(0, kit.Spawner.RacerCounter);
    }

    [Fact]
    public void AIPoliceWaitsWithControlOffAndGetsThePoliceColumn()
    {
        // The racer template has control switched off, which shows whether the spawner leaves a
        // racer's setting alone while it holds the police.
        var kit = ChaseKit.Start(configure: k => k.Spawner.carRacersAI = [k.Car("Held Racer", -1, false, false, control: false)]);
        kit.Step();
        var police = ChaseKit.Controller(SpawnManager.gameCars[1]);
        Assert.False(police.ControlEnabled);
        Assert.Equal((190f, 2400f, 7500f, 1400f), (police.TopSpeed, police.MaxEngineTorque, police.MaxEngineRpm, police.MinEngineRpm));
        Assert.Equal(100f, ChaseKit.Health(SpawnManager.gameCars[1]).health);
        // AI racers keep their template's control setting.
        Assert.False(ChaseKit.Controller(SpawnManager.gameCars[2]).ControlEnabled);
        Assert.True(ChaseKit.Controller(SpawnManager.gameCars[0]).ControlEnabled);
    }

    [Theory]
    [InlineData(0, 1, 120f, 0)] // level 0 with the flag: a very weak first racer, flag cleared
    [InlineData(0, 0, 150f, 0)]
    [InlineData(2, 1, 150f, 1)] // other levels neither use nor clear it
    public void VeryLowFirstRacerOnlyOnLevelZero(int level, int flag, float expectedSpeed, int flagAfter)
    {
        // The flag is saved through the before callback and the level number is set through
        // configure, so both are in place when the racer is spawned.
        var kit = ChaseKit.Start(selectedCar: 1, configure: k =>
        {
            k.Results.numLevel = level;
            // The record asks for 60 hp, so a health of 30 can come only from the very weak
            // setting overriding it.
            k.Spawner.policeRacerStat = [new() { strength = CarStrength.Low, hp = 60 }, new()];
        }, before: k => k.Host.Prefs.SetInt("VeryLowRacer", flag));
        kit.Step();
        var racer = SpawnManager.gameCars[1];
        var vc = ChaseKit.Controller(racer);
        Assert.Equal(expectedSpeed, vc.TopSpeed);
        // The fallback of -1 tells a flag that was set to 0 from one that was deleted; clearing
        // has to leave a stored 0.
        Assert.Equal(flagAfter, kit.Host.Prefs.GetInt("VeryLowRacer", -1));
        if (expectedSpeed == 120f)
        {
            Assert.Equal((1200f, 3000f, 1000f), (vc.MaxEngineTorque, vc.MaxEngineRpm, vc.MinEngineRpm));
            Assert.Equal(30f, ChaseKit.Health(racer).health);
        }
        else
        {
            Assert.Equal(60f, ChaseKit.Health(racer).health);
        }
    }

    [Fact]
    public void EveryCarGetsAMarkerAndATrackerPlacedOnTheRoute()
    {
        var kit = ChaseKit.Start();
        kit.Step();
        foreach (var car in SpawnManager.gameCars)
        {
            var tracker = car.GetComponent<WaypointProgressTracker>()!;
            Assert.Same(kit.Circuit, tracker.circuit);
            Assert.NotNull(tracker.rp);
            // The link goes both ways: the tracker holds the marker, and the marker follows the
            // same car.
            Assert.Same(car, tracker.rp!.Target);
            Assert.Equal(-40f, tracker.rp.HeightOffset);
            Assert.Equal(new Vector3(2f), tracker.rp.Owner.LocalScale);
        }
        // The police starts on waypoint 7, 350 units along the route, and its driver aims there too.
        var police = SpawnManager.gameCars[1];
        Assert.Equal(350f, police.GetComponent<WaypointProgressTracker>()!.progressDistance, 3);
        Assert.Equal(7, police.GetComponent<VehicleAI>()!.CurrentWaypointIndex);
        Assert.Equal("Player Marker", kit.Player.GetComponent<WaypointProgressTracker>()!.rp!.Owner.Name);
        Assert.Equal("Police Marker", police.GetComponent<WaypointProgressTracker>()!.rp!.Owner.Name);
        // The camera follows the car's controller, not its scene object.
        Assert.Same(ChaseKit.Controller(kit.Player), kit.Camera.Target);
    }

    [Fact]
    public void ANewLevelEmptiesTheListsOfTheLastOne()
    {
        var kit = ChaseKit.Start();
        kit.Step();
        // Loading the scene again on the same host builds a second level over the first. Lists
        // that were not emptied would hold eight cars, four of them destroyed.
        kit.Host.Scenes.Load(0);
        kit.Step();
        Assert.Equal(4, SpawnManager.gameCars.Count);
        Assert.All(SpawnManager.gameCars, c => Assert.True(c.IsLive()));
        // Four cars less the AI police leaves three to chase.
        Assert.Equal(3, PoliceManager.racers.Count);
    }
}
