/*
 * Drives a car round a ring of four checkpoints by calling Laps.Triggered directly, without
 * physics. RacerLaps holds the state of the car: one passed flag per checkpoint, the last
 * checkpoint and the current lap, which starts at 1. Laps accepts checkpoints in order, counts a
 * lap when the start line is crossed with all flags set, and ends the level through Rank and
 * GameOver when the laps are used up.
 */
using Host;

namespace Game.Tests;

public class LapCounterTests
{
    private sealed class Ring
    {
        public GameHost Host = new();
        public Laps Laps = null!;
        public RacerLaps Car = null!;
        public VehicleController Vc = null!;
        public UiText LapText = null!;
        /// <summary>
        /// A result string exists as soon as the level has ended, whichever way, so this alone does
        /// not tell a win from a loss. The full string is compared where that matters.
        /// </summary>
        public bool Won => Host.RunResult != null;

        public Ring(bool policeChase = false, int maxLaps = 2)
        {
            var laps = Host.CreateObject("Laps");
            Laps = laps.AddComponent<Laps>();
            Laps.checkPoints = Enumerable.Range(0, 4).Select(i => Host.CreateObject($"Checkpoint {i}")).ToArray();
            Laps.maxLaps = maxLaps;
            LapText = Host.CreateObject("Lap Text").AddComponent<UiText>();
            Laps.lapsText = LapText;
            var results = Host.CreateObject("Results").AddComponent<GameOver>();
            results.racerReward = [100, 50];
            results.policeReward = [100, 50];
            var rank = Host.CreateObject("Rank").AddComponent<Rank>();
            rank.gameOver = results;
            rank.rank = 1;
            if (policeChase)
            {
                // The spawner is disabled so that it adds no cars of its own. The static flag is
                // enough to make the level a police chase for Laps.
                Host.CreateObject("Spawner").AddComponent<SpawnManager>().Enabled = false;
                SpawnManager.playerPolice = true;
            }
            var car = Host.CreateObject("Car");
            Vc = car.AddComponent<VehicleController>();
            Car = car.AddComponent<RacerLaps>();
            Car.isPlayer = true;
        }

        public void Pass(params int[] checkpoints)
        {
            foreach (int i in checkpoints) Laps.Triggered(Laps.checkPoints[i], Car);
        }
    }

    [Fact]
    public void AFullRingAndTheStartLineMakeALapAndTheLastLapEndsTheRace()
    {
        var ring = new Ring();
        // The first pass of checkpoint 0 only opens the lap. The ring is complete after 1, 2 and
        // 3, and the second pass of 0 raises the lap from 1 to 2, which is still within the limit
        // of 2.
        ring.Pass(0, 1, 2, 3, 0);
        Assert.Equal(2, ring.Car.currentLap);
        Assert.Equal(" 2  / 2", ring.LapText.Text);
        Assert.False(ring.Won);
        ring.Pass(1, 2, 3, 0);
        Assert.Equal(3, ring.Car.currentLap);
        Assert.Equal(" 3  / 2", ring.LapText.Text); // the finishing pass counts one past the last lap
        Assert.True(ring.Won);
        Assert.False(ring.Vc.ControlEnabled);
        Assert.False(ring.Vc.EngineRunning);
        Assert.Equal("mode=racer win rank=1 money=100", ring.Host.RunResult);
    }

    /// <summary>
    /// Each row lists the text after every lap: with three laps it goes 2, 3, 4, and the level ends
    /// as the number passes the maximum.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { " 2  / 1" })]
    [InlineData(3, new[] { " 2  / 3", " 3  / 3", " 4  / 3" })]
    public void EachLapShowsTheNewLapAndTheFinishingPassShowsOnePastTheLast(int maxLaps, string[] shownAfterEachLap)
    {
        var ring = new Ring(maxLaps: maxLaps);
        ring.Pass(0);
        var shown = new List<string>();
        for (int lap = 1; lap <= maxLaps; lap++)
        {
            Assert.False(ring.Won);
            ring.Pass(1, 2, 3, 0);
            shown.Add(ring.LapText.Text);
        }
        Assert.Equal(shownAfterEachLap, shown);
        Assert.True(ring.Won);
    }

    [Fact]
    public void OutOfOrderPassesAreIgnored()
    {
        var ring = new Ring();
        // Checkpoint 2 is refused because 1 is missing, 1 is taken, and 3 is refused because 2 is
        // missing. The start line then finds the ring incomplete and gives no lap. It still
        // becomes the last checkpoint, while the flags of 0 and 1 stay set.
        ring.Pass(0, 2, 1, 3, 0);
        Assert.Equal(1, ring.Car.currentLap);
        Assert.Equal([true, true, false, false], ring.Car.cpPassed);
        Assert.Same(ring.Laps.checkPoints[0], ring.Car.lastCheckpoint);
    }

    [Fact]
    public void BackwardsOverTheStartLineGainsNoLap()
    {
        var ring = new Ring();
        // Turning back over the line keeps the flags already earned, so the car can go on with
        // checkpoint 2 and need not start the ring anew.
        ring.Pass(0, 1, 0, 0);
        Assert.Equal(1, ring.Car.currentLap);
        Assert.Equal([true, true, false, false], ring.Car.cpPassed);
    }

    [Fact]
    public void PassingSomethingNotInTheRingChangesNothing()
    {
        var ring = new Ring();
        ring.Laps.Triggered(ring.Host.CreateObject("Elsewhere"), ring.Car);
        Assert.Null(ring.Car.lastCheckpoint);
    }

    [Fact]
    public void InAPoliceChaseTheLapsNeverEndTheLevel()
    {
        var ring = new Ring(policeChase: true);
        // Two full rings bring the lap to 3, past the maximum of 2, which would end a race. Here
        // the lap still counts but the car keeps its controls.
        ring.Pass(0, 1, 2, 3, 0, 1, 2, 3, 0);
        Assert.Equal(3, ring.Car.currentLap);
        Assert.False(ring.Won);
        Assert.True(ring.Vc.ControlEnabled);
    }

    [Fact]
    public void CheckpointTriggersCountOnlyCollidersWithTheRacerTag()
    {
        var ring = new Ring();
        var gate = ring.Laps.checkPoints[0].AddComponent<CheckpointCollider>();
        gate.laps = ring.Laps;
        // The tag is read from the object that carries the collider, while RacerLaps sits on its
        // parent. Tagging the child is therefore enough to be counted, and the pass is credited to
        // the car above it.
        var body = ring.Car.Owner.CreateChild("Body");
        var collider = body.AddComponent<BoxCollider>();
        gate.Entered(collider);
        Assert.Null(ring.Car.lastCheckpoint);
        body.Tag = "Racer";
        gate.Entered(collider);
        Assert.Same(ring.Laps.checkPoints[0], ring.Car.lastCheckpoint);
    }
}
