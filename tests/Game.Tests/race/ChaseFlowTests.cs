/*
 * Plays chase levels through ChaseKit and checks their course from the opening shot to the result.
 * A test typically starts a kit, steps it so the components come to life, triggers an event by a
 * direct call and then steps time past the waits that follow. The selected car picks the side: 0
 * races against police, 1 is the police hunting racers. SpawnManager.gameCars is static and filled
 * by the level, with the player's car at element 0 and the first opponent at element 1, so read it
 * after the kit has started and stepped.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class ChaseFlowTests
{
    [Fact]
    public void OpeningShotRunsInSlowMotionOnRealTimeWaitsThenHandsOverAndReleasesThePolice()
    {
        var kit = ChaseKit.Start();
        kit.Step();
        Assert.Equal(0f, kit.Buttons.Alpha);
        Assert.False(kit.Buttons.Interactable);
        Assert.False(kit.Minimap.Enabled);
        var police = ChaseKit.Controller(SpawnManager.gameCars[1]);
        var player = ChaseKit.Controller(kit.Player);

        // StartGame begins two waits of about two seconds each. The first ends with the hand-over
        // to the player, the second with the release of the police, so the steps below add up as
        // 1.9 + 0.2 = 2.1 and then 2.1 + 2.05 = 4.15 seconds.
        kit.Spawner.StartGame();
        Assert.Equal(0.05f, kit.Host.Time.TimeScale);
        Assert.Equal(ChaseCameraMode.FixedPosition, kit.Camera.Mode);
        Assert.Same(police, kit.Camera.Target);
        Assert.True(kit.Lights!.flashOn);

        kit.StepSeconds(1.9f); // real time, although scaled time crawls at 0.05
        Assert.Equal(0.05f, kit.Host.Time.TimeScale);
        kit.StepSeconds(0.2f);
        // The hand-over leaves time frozen instead of restoring it to 1, so a wait counted in
        // scaled time would never end from here on.
        Assert.Equal(0f, kit.Host.Time.TimeScale);
        Assert.Same(player, kit.Camera.Target);
        Assert.Equal(ChaseCameraMode.ThirdPerson, kit.Camera.Mode);
        Assert.Equal(1f, kit.Buttons.Alpha);
        Assert.True(kit.Buttons.Interactable);
        Assert.True(kit.Minimap.Enabled);
        Assert.False(player.UseAIInput);
        Assert.False(player.GetComponent<VehicleAI>()!.Enabled);
        Assert.Same(player, VehicleRegistry.Of(kit.Host).PlayerVehicle);
        Assert.False(police.ControlEnabled);
        Assert.False(kit.Timer.gameStart);

        kit.StepSeconds(2.05f); // with time frozen: the second wait is in real time too
        Assert.True(police.ControlEnabled);
    }

    [Fact]
    public void WithoutALightBarTheShotAndTheEndStillRun()
    {
        // The light bar is switched off in the before hook, because the kit needs to know it while
        // it builds the level.
        var kit = ChaseKit.Start(before: k => k.WithLights = false);
        kit.Step();
        kit.Spawner.StartGame();
        // Long enough for both waits of the opening shot, so a failure at either end of it would
        // show up here.
        kit.StepSeconds(4.1f);
        Assert.True(ChaseKit.Controller(SpawnManager.gameCars[1]).ControlEnabled);
        kit.Results.GameOverF(1, true);
        Assert.True(kit.WinGui.ActiveSelf);
        // The host counts failures inside handlers, so the zero shows that neither the shot nor
        // the end tripped over the absent lights.
        Assert.Equal(0, kit.Host.HandlerFailures);
    }

    [Fact]
    public void PoliceModeHandOverStartsTheChaseTimerAndGivesThePlayerTheirCar()
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Step();
        kit.Spawner.StartGame();
        // In police mode element 1 is the first racer, so the opening shot shows the quarry and
        // the camera then moves to the player's own car.
        Assert.Same(ChaseKit.Controller(SpawnManager.gameCars[1]), kit.Camera.Target);
        kit.StepSeconds(2.1f);
        Assert.True(kit.Timer.gameStart);
        Assert.Same(ChaseKit.Controller(kit.Player), kit.Camera.Target);
        Assert.Same(ChaseKit.Controller(kit.Player), VehicleRegistry.Of(kit.Host).PlayerVehicle);
    }

    [Fact]
    public void StartTriggerFiresOnceForACarAndIgnoresOtherLayers()
    {
        var kit = ChaseKit.Start();
        kit.Step();
        var trigger = kit.Host.CreateObject("Start Trigger");
        var start = trigger.AddComponent<TriggerStart>();
        var wall = kit.Host.CreateObject("Wall").AddComponent<BoxCollider>();
        // The wall is a plain object without the layer of a car, so the trigger ignores it and
        // time keeps running at 1.
        start.Entered(wall);
        Assert.Equal(1f, kit.Host.Time.TimeScale);

        var carCollider = kit.Player.AddComponent<BoxCollider>();
        start.Entered(carCollider);
        // The second entry comes before any frame has run, which is how two colliders of one car
        // would arrive. The trigger is looked for again after the next step, when it must be gone.
        start.Entered(carCollider);
        Assert.Equal(0.05f, kit.Host.Time.TimeScale);
        Assert.True(kit.Lights!.flashOn);
        kit.Step();
        Assert.False(trigger.IsLive());
    }

    [Fact]
    public void CatchingRacersAddsTimeAndBringsTheNextOneFarFromThePlayerUntilTheLastWins()
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Step();
        kit.Timer.StartCaught();
        // No frame runs between this reading and the check below, so the difference is the bonus
        // of 120 seconds alone, shown to the player as 2 m.
        float before = kit.Timer.gameTimer;

        ChaseKit.KnockOut(SpawnManager.gameCars[1]);
        Assert.Equal("1  / 3", kit.RacerCountText.Text);
        Assert.Equal(before + 120f, kit.Timer.gameTimer, 3);
        // The caught racer leaves the list at once, so until the pause ends the player's car
        // stands there alone and element 1 does not exist.
        Assert.Single(SpawnManager.gameCars);
        Assert.Contains(kit.Canvas.Children, c => c.GetComponent<UiText>()?.Text == "+ 2 m");

        // 4.9 and then 5.1 seconds enclose the five second pause before the next racer: the
        // counter must still be 1 at the first and 2 at the second.
        kit.StepSeconds(4.9f);
        Assert.Equal(1, kit.Spawner.RacerCounter);
        kit.StepSeconds(0.2f);
        Assert.Equal(2, kit.Spawner.RacerCounter);
        var second = SpawnManager.gameCars[1];
        Assert.True(Vector3.Distance(second.Position, kit.Player.Position) > 100f);
        Assert.Equal(40f, ChaseKit.Health(second).health); // the second record
        Assert.Contains(kit.Canvas.Children, c => c.GetComponent<UiText>()?.Text == "New Racer");

        // Element 1 is a different car after each pause, so it has to be read again for the third
        // catch. That one equals the number of records and ends the level without another pause.
        ChaseKit.KnockOut(second);
        kit.StepSeconds(5.1f);
        ChaseKit.KnockOut(SpawnManager.gameCars[1]);
        Assert.Equal("3  / 3", kit.RacerCountText.Text);
        Assert.False(kit.Timer.gameStart);
        Assert.True(kit.Results.finish);
        Assert.True(kit.WinGui.ActiveSelf);
        Assert.Equal("900", kit.RewardText.Text); // rank 1
        Assert.Equal("mode=police win rank=1 money=900", kit.Host.RunResult);
    }

    [Fact]
    public void TheRacersStillToComeAreBuiltWithTheLevelAndEachCatchBringsOneOutInsteadOfBuildingACar()
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Step();
        kit.Timer.StartCaught();
        // The first record belongs to the racer already on the track, so of three records two are
        // left waiting.
        int waves = kit.Spawner.policeRacerStat.Length - 1;
        Assert.Equal(waves, kit.Spawner.WaitingRacers);
        // Inactive cars have to be included, since the waiting ones are built but switched off.
        // Taking away the cars in the level leaves just those, and the list is kept to prove later
        // that no car was added to it.
        var built = kit.Host.FindAll<RacerManager>(includeInactive: true).Select(r => r.Owner).ToList();
        var waiting = built.Except(SpawnManager.gameCars).ToList();
        Assert.Equal(waves, waiting.Count);
        Assert.All(waiting, car => Assert.False(car.ActiveInHierarchy));
        Assert.Equal(2, kit.Host.FindAll<RacerManager>().Count); // only the player's car and the first racer run

        ChaseKit.KnockOut(SpawnManager.gameCars[1]);
        kit.StepSeconds(5.1f);
        var second = SpawnManager.gameCars[1];
        Assert.Contains(second, waiting);
        Assert.True(second.ActiveInHierarchy);
        // The car that comes out stands free in the scene, so no inactive parent can keep it
        // switched off.
        Assert.Null(second.Parent);
        Assert.Equal(waves - 1, kit.Spawner.WaitingRacers);
        Assert.True(Vector3.Distance(second.Position, kit.Player.Position) > 100f);
        Assert.True(second.GetComponent<VehicleController>()!.IsStarted);
        Assert.All(kit.Host.FindAll<RacerManager>(includeInactive: true), r => Assert.Contains(r.Owner, built)); // no car built
        Assert.NotNull(second.GetComponent<WaypointProgressTracker>()!.rp); // its marker came out with it
    }

    [Fact]
    public void WithOneRacerCatchingItWinsAtOnceWithoutExtraTime()
    {
        // The configure hook can already reach the spawner but runs before the first step, so the
        // level starts with a single record.
        var kit = ChaseKit.Start(selectedCar: 1, configure: k => k.Spawner.policeRacerStat = [new()]);
        kit.Step();
        kit.Timer.StartCaught();
        float before = kit.Timer.gameTimer;
        ChaseKit.KnockOut(SpawnManager.gameCars[1]);
        Assert.Equal(before, kit.Timer.gameTimer);
        Assert.True(kit.Results.finish);
        // Six seconds outlast the five second pause, so a racer wrongly scheduled by the last
        // catch would have arrived.
        kit.StepSeconds(6f);
        Assert.Equal(1, kit.Spawner.RacerCounter);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void RemovingACarThatIsNotInTheLevelStillCountsInPoliceModeOnly(int selectedCar, bool counts)
    {
        var kit = ChaseKit.Start(selectedCar);
        kit.Step();
        kit.Timer.StartCaught();
        float before = kit.Timer.gameTimer;
        // A copy is needed, because the static list itself changes when a racer joins and would
        // then be compared with itself.
        var cars = SpawnManager.gameCars.ToList();
        int counter = kit.Spawner.RacerCounter;

        kit.Spawner.RemoveCar(kit.Host.CreateObject("Stray"));
        Assert.Equal(cars, SpawnManager.gameCars);
        Assert.Equal(before + (counts ? 120f : 0f), kit.Timer.gameTimer, 3);
        kit.StepSeconds(5.1f);
        // In police mode a second racer joins while the first is still on the track.
        Assert.Equal(counter + (counts ? 1 : 0), kit.Spawner.RacerCounter);
        Assert.Equal(cars.Count + (counts ? 1 : 0), SpawnManager.gameCars.Count);
        // The newcomer is appended, so the cars that were there keep their places.
        Assert.Equal(cars, SpawnManager.gameCars.Take(cars.Count));
    }

    [Fact]
    public void ARacerDueWhenTheLevelEndsStillArrives()
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Step();
        ChaseKit.KnockOut(SpawnManager.gameCars[1]);
        // The end comes while the next racer is still due. It does not cancel the pause, so the
        // counter goes to 2 and the list holds the player and the newcomer.
        kit.Results.GameOverF(5, false); // the chase timer ran out during the pause
        kit.StepSeconds(5.1f);
        Assert.Equal(2, kit.Spawner.RacerCounter);
        Assert.Equal(2, SpawnManager.gameCars.Count);
    }

    /// <summary>
    /// In the rows with a counter of 2 or more the rank is racers - counter + 1: 3 - 2 + 1 = 2, 3 -
    /// 3 + 1 = 1 and 5 - 2 + 1 = 4. The first row stands apart: with the counter still at 1 the
    /// rank is 4, where the sum would give 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 4)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 1)]
    [InlineData(2, 5, 4)]
    public void PoliceRankCountsTheRacersCaught(int counter, int racers, int expected)
    {
        var kit = ChaseKit.Start(selectedCar: 1);
        kit.Step();
        // Both values are overwritten after the level has started, so PoliceRank works on the
        // numbers of the row and not on those of the kit.
        kit.Spawner.racerCounter = counter;
        kit.Spawner.policeRacerStat = Enumerable.Range(0, racers).Select(_ => new CarSettings()).ToArray();
        Assert.Equal(expected, kit.Spawner.PoliceRank());
    }

    [Fact]
    public void NextRacerStartsOnTheFirstPointWhenEveryPointIsNearThePlayer()
    {
        var kit = ChaseKit.Start(selectedCar: 1, configure: k =>
        {
            var wp = k.Route.GetChild(0);
            // The police start at x = 10 is 10, 20 and 50 from these points, and all of them are
            // below the distance of 100 that a new racer otherwise keeps. The choice then falls
            // back to element 0.
            k.Spawner.racerStarts = [Near(k, wp, 0), Near(k, wp, 30), Near(k, wp, 60)];
            k.Spawner.policeStart = Near(k, wp, 10);
        });
        kit.Step();
        ChaseKit.KnockOut(SpawnManager.gameCars[1]);
        kit.StepSeconds(5.1f);
        Assert.Equal(kit.Spawner.racerStarts[0].spawn.Position, SpawnManager.gameCars[1].Position);
    }

    private static SpawnPoint Near(ChaseKit kit, SceneObject wayPoint, float x)
    {
        var spawn = kit.Host.CreateObject("Near Start");
        spawn.Position = new Vector3(x, 0, 0);
        return new SpawnPoint { spawn = spawn, wayPoint = wayPoint };
    }

    /// <summary>
    /// The distance argument is compared with squared lengths. The probe at (50, 0, -50) is 50² +
    /// 50² = 5000 from each corner, so 4999 lets all four through and the tie goes to the first,
    /// while 5000 lets none through. From (100, 0, -90) the nearest corner has a square of 100: it
    /// wins at 0 and drops out at 200, which leaves the next one at 90² = 8100.
    /// </summary>
    [Fact]
    public void SpawnPositionIsTheNearestPointStrictlyBeyondTheDistanceWithTiesToTheEarlier()
    {
        var kit = ChaseKit.Start();
        kit.Step();
        var probe = kit.Host.CreateObject("Probe");
        probe.Position = new Vector3(50, 0, -50); // 70.7 from every corner start of the square
        var starts = kit.Spawner.racerStarts;
        Assert.Same(starts[0], kit.Spawner.SpawnPosition(probe, 0f));
        Assert.Same(starts[0], kit.Spawner.SpawnPosition(probe, 5000f - 1f));
        Assert.Same(starts[0], kit.Spawner.SpawnPosition(probe, 5000f)); // none strictly beyond: element 0
        probe.Position = new Vector3(100, 0, -90);
        Assert.Same(starts[2], kit.Spawner.SpawnPosition(probe, 0f));
        Assert.Same(starts[3], kit.Spawner.SpawnPosition(probe, 200f));
    }

    [Fact]
    public void FallenCarIsPutOnTheNearestStartWithinFiveFrames()
    {
        var kit = ChaseKit.Start();
        kit.Step();
        var car = SpawnManager.gameCars[2];
        // A height of -25 lies below the fall-off limit and the car is also tipped over, so the
        // rescue has to replace both its position and its rotation. Five frames are stepped
        // because the check need not happen on the very next one.
        car.Position = new Vector3(95, -25, -95);
        car.Rotation = MathX.FromEuler(new Vector3(80, 10, 0));
        kit.Step(5);
        var nearest = kit.Spawner.racerStarts[2].spawn;
        Assert.Equal(nearest.Position, car.Position);
        // A dot product of two unit quaternions close to 1 means the same orientation, with a
        // little room for rounding.
        Assert.True(Quaternion.Dot(nearest.Rotation, car.Rotation) > 0.9999f);
        ChaseKit.Controller(kit.Player).UseAIInput = false; // the AI driver would put a stuck car back by itself
        kit.Player.Position = new Vector3(0, -19, 0); // above the fall-off height stays put
        kit.Step(5);
        Assert.Equal(-19f, kit.Player.Position.Y);
    }
}
