/*
 * Tests how SpawnPoints fills the starting grid of a lap race, holds the cars until the start, and
 * puts fallen cars back on the route. The nested Race stores the player's choices, then loads a
 * scene whose Build makes the route, camera, results, ranking and grid; a first step lets
 * SpawnPoints put out the cars. Tests read them through race.Cars, where index 0 is the player and
 * the rest are rivals. The cars stay without control until Go is called, either by a test or by
 * GridCountdown when its count ends.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class SpawnPointsTests
{
    /// <summary>
    /// Eight paints that all differ, with red rising as blue falls: paint 2 is (0.25, 0.5, 0.75).
    /// </summary>
    private static readonly Rgba[] Paints = Enumerable.Range(0, 8).Select(i => new Rgba(i / 8f, 0.5f, 1f - i / 8f)).ToArray();

    /// <summary>
    /// A lap race built in code: a square route, grid places along one side, eight player cars and eight
    /// rivals (each with a paint component of eight colours, a tracker, lap counter and driving parts), and
    /// the ranking and results the finish goes through.
    /// </summary>
    private sealed class Race
    {
        /// <summary>
        /// Keeps what the host logs, so a test can look for an error message.
        /// </summary>
        public readonly MemoryLogSink LogLines = new();
        public readonly GameHost Host;
        /// <summary>
        /// Build assigns this and the next three when the scene loads, so they must not be read
        /// before then.
        /// </summary>
        public SpawnPoints Grid = null!;
        public RouteCircuit Circuit = null!;
        public ChaseCamera Cam = null!;
        public GameOver Results = null!;

        /// <summary>
        /// The saved car, the saved paint and the before callback all take effect ahead of the
        /// scene load, as they would after an earlier session; configure runs later, at the end of
        /// Build. A null selectedCar or storedPaint leaves its key unset, which is not the same as
        /// storing 0.
        /// </summary>
        public Race(int places, int? selectedCar, int? storedPaint = null, Action<GameHost>? before = null, Action<SpawnPoints>? configure = null)
        {
            Host = new GameHost(HostServices.InMemory(LogLines));
            Host.Physics.Gravity = Vector3.Zero; // the cars have no wheels; keep them where they are put
            // A fixed seed makes the draws of rivals and paints the same on each run.
            Host.Random.Reseed(3);
            if (selectedCar.HasValue) Host.Prefs.SetInt(SaveKeys.SelectedCar, selectedCar.Value);
            // Paint is saved per car number, with car 0 standing in when none is selected.
            if (storedPaint.HasValue) Host.Prefs.SetInt(SaveKeys.CarColor(selectedCar ?? 0), storedPaint.Value);
            before?.Invoke(Host);
            Host.Scenes.List = new SceneList().Add("TestLapRace", h => Build(h, places, configure));
            Host.Scenes.Load(0);
        }

        private void Build(GameHost host, int places, Action<SpawnPoints>? configure)
        {
            var route = host.CreateObject("Route");
            // The corners of a square with sides of 100, in driving order. A distance along the
            // route follows from them: 150 is all of the first side and half of the second, at
            // (50, 0, -100).
            foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(0, 0, -100), new Vector3(100, 0, -100), new Vector3(100, 0, 0) })
                route.CreateChild("Waypoint", p);
            Circuit = route.AddComponent<RouteCircuit>();
            var camObj = host.CreateObject("Camera");
            camObj.AddComponent<Camera>().IsMain = true;
            Cam = camObj.AddComponent<ChaseCamera>();
            Results = host.CreateObject("Results").AddComponent<GameOver>();
            Results.racerReward = [300, 200, 100, 50, 25, 10, 5, 1];
            var rank = host.CreateObject("Rank").AddComponent<Rank>();
            rank.gameOver = Results;

            Grid = host.CreateObject("SpawnPoints").AddComponent<SpawnPoints>();
            // A template's index, the number in its name and its carNum agree, so a test can tell
            // from the name which number was chosen.
            Grid.carTemplate = Enumerable.Range(0, 8).Select(n => Car($"Player {n}", n, player: true)).ToArray();
            Grid.rivalTemplate = Enumerable.Range(0, 8).Select(k => Car($"Rival {k}", k, player: false)).ToArray();
            Grid.playerPointer = Marker("Player Marker");
            Grid.opponentPointer = Marker("Rival Marker");
            Grid.pointerScale = 2f;
            Grid.heightPoint = -40f;
            Grid.cam = Cam;
            // Places alternate between x 0 and 4 and lie 7 apart in z, so place 0 is at (0, 1, 10)
            // and place 3 at (4, 1, 31). No two coincide, which lets a test count the places taken
            // by counting different positions.
            Grid.pointsList = Enumerable.Range(0, places).Select(i =>
            {
                var place = host.CreateObject($"Place {i}");
                place.Position = new Vector3(i % 2 * 4f, 1f, 10f + 7f * i);
                return place;
            }).ToList();
            // Runs last, so a test can override any of the values above or add objects that need
            // the grid.
            configure?.Invoke(Grid);
        }

        private static ObjectTemplate Car(string name, int carNum, bool player) => new(name, root =>
        {
            root.Tag = "Racer";
            root.AddComponent<RigidBody>();
            root.AddComponent<BoxCollider>();
            // Player cars start under AI input as well, so the spawner has to hand the player's
            // car over to the player.
            root.AddComponent<VehicleController>().UseAIInput = true;
            root.AddComponent<VehicleAI>();
            root.AddComponent<WaypointProgressTracker>().isPlayer = player;
            root.AddComponent<RacerLaps>().isPlayer = player;
            root.AddComponent<RacerManager>().isPlayer = player;
            var body = root.CreateChild("Body").AddComponent<MeshRenderer>();
            var paint = root.AddComponent<CarColor>();
            paint.isPlayer = player;
            // Only a player car carries its number; the one passed in for a rival is replaced by
            // -1.
            paint.carNum = player ? carNum : -1;
            // All cars share one set of paints, so equal colorNum values mean equal colours
            // whichever cars they belong to.
            paint.color = Paints;
            paint.rend = [body];
            paint.colorMat = new Material("paint");
        });

        private static ObjectTemplate Marker(string name) => new(name, root => root.AddComponent<RacerMarker>());

        public List<SceneObject> Cars => Grid.rivalList;
        /// <summary>
        /// Relies on the spawner adding the player's car to rivalList before any rival.
        /// </summary>
        public SceneObject Player => Grid.rivalList[0];

        public static string TemplateName(SceneObject car) => car.Name;

        /// <summary>
        /// An index into Paints, or -1 when the car wears a skin.
        /// </summary>
        public int PaintOf(SceneObject car) => car.GetComponent<CarColor>()!.colorNum;

        public void Step(int frames = 1) => Host.StepFrames(frames, 1f / 60f);
    }

    [Theory]
    [InlineData(null)] // no paint saved yet: the player's car draws one and keeps it
    [InlineData(5)]
    [InlineData(0)]
    public void AGridOfThreeWithCarOneUsesOtherRivalsAndGivesEveryCarItsOwnColour(int? storedPaint)
    {
        var race = new Race(places: 3, selectedCar: 1, storedPaint);
        race.Step();
        Assert.Equal(3, race.Cars.Count);
        // Each car takes its place out of the list, so an empty list means that no place was left
        // over.
        Assert.Empty(race.Grid.pointsList);
        Assert.Equal("Player 1", race.Player.Name);
        Assert.All(race.Cars.Skip(1), c => Assert.StartsWith("Rival ", c.Name));
        // The rival with the player's own number is left out, so the same car does not appear
        // twice on the grid.
        Assert.DoesNotContain(race.Cars, c => c.Name == "Rival 1");
        Assert.Equal(2, race.Cars.Skip(1).Select(c => c.Name).Distinct().Count());
        var paints = race.Cars.Select(race.PaintOf).ToList();
        Assert.Equal(3, paints.Distinct().Count());
        if (storedPaint.HasValue) Assert.Equal(storedPaint.Value, paints[0]);
        // With nothing stored, the paint that was drawn must now be saved under car 1; with a
        // paint stored, the saved value must be unchanged. The fallback of -1 makes a missing key
        // fail.
        Assert.Equal(paints[0], race.Host.Prefs.GetInt(SaveKeys.CarColor(1), -1));
    }

    [Fact]
    public void AFullGridOfEightWearsEightDifferentColoursAndEveryPlaceIsTaken()
    {
        // The tightest case: the player holds paint 7, so the seven rivals must share out paints 0
        // to 6 without a repeat, and leaving out Rival 4 leaves exactly seven templates for seven
        // places.
        var race = new Race(places: 8, selectedCar: 4, storedPaint: 7);
        race.Step();
        Assert.Equal(8, race.Cars.Count);
        Assert.Equal(8, race.Cars.Select(race.PaintOf).Distinct().Count());
        Assert.Equal(8, race.Cars.Select(c => c.Position).Distinct().Count());
        Assert.DoesNotContain(race.Cars, c => c.Name == "Rival 4");
    }

    [Fact]
    public void ASkinOnThePlayersCarLeavesEveryPaintToTheRivals()
    {
        // With a skin stored (-1) nothing is taken from the pool, so eight rivals could still all differ.
        var race = new Race(places: 8, selectedCar: 0, storedPaint: -1);
        race.Step();
        var rivalPaints = race.Cars.Skip(1).Select(race.PaintOf).ToList();
        // A rival paint left at -1 on two cars, or drawn twice, would bring the count below seven.
        Assert.Equal(7, rivalPaints.Distinct().Count());
    }

    [Fact]
    public void NothingDrivesBeforeGoAndEveryCarDrivesAfterIt()
    {
        var race = new Race(places: 4, selectedCar: 0);
        // Half a second passes with no countdown in the scene, so nothing but the call to Go below
        // can release the cars.
        race.Step(30);
        var cars = race.Cars.Select(c => c.GetComponent<VehicleController>()!).ToList();
        Assert.All(cars, vc => Assert.False(vc.ControlEnabled));
        Assert.False(race.Grid.Released);
        race.Grid.Go();
        Assert.True(race.Grid.Released);
        Assert.All(cars, vc => Assert.True(vc.ControlEnabled));
    }

    [Fact]
    public void GoSetsTheWaitingTrafficMoving()
    {
        // Assigned inside configure, which runs as the scene is built; it is usable once the race
        // has been stepped.
        PathFollower follower = null!;
        var race = new Race(places: 2, selectedCar: 0, configure: grid =>
        {
            var traffic = grid.Host.CreateObject("Traffic").AddComponent<TrafficManager>();
            // The manager has to hold its traffic until the grid is released; the follower also
            // starts disabled, so the test can see it being switched on.
            traffic.waitForStart = true;
            var car = grid.Host.CreateObject("Traffic Car");
            follower = car.AddComponent<PathFollower>();
            follower.Enabled = false;
            var trafficCar = car.AddComponent<TrafficCar>();
            trafficCar.follower = follower;
            traffic.cars.Add(trafficCar);
        });
        // Ten frames show that the traffic does not set off by itself.
        race.Step(10);
        Assert.False(follower.Enabled);
        race.Grid.Go();
        Assert.True(follower.Enabled);
    }

    [Fact]
    public void TheCountdownReleasesTheGridAfterThreeTwoOneAndShowsTheButtonsAndTheMinimap()
    {
        GridCountdown lights = null!;
        UiGroup buttons = null!;
        Camera minimap = null!;
        SceneObject go = null!;
        var race = new Race(places: 3, selectedCar: 0, configure: grid =>
        {
            var host = grid.Host;
            buttons = host.CreateObject("Buttons").AddComponent<UiGroup>();
            minimap = host.CreateObject("Minimap").AddComponent<Camera>();
            go = host.CreateObject("Countdown");
            // The countdown object and, below, the minimap camera start switched off, so finding
            // them on later proves that the release did it.
            go.SetActive(false);
            lights = host.CreateObject("Lights").AddComponent<GridCountdown>();
            lights.spawnPoints = grid;
            lights.countdown = go;
            lights.cg = buttons;
            lights.minimapCam = minimap;
            minimap.Enabled = false;
        });
        race.Host.Time.TimeScale = 0f; // whatever the last level left, the count runs at normal speed
        race.Step(60 * 3); // half a second of lead-in and two and a half of the count
        Assert.False(race.Grid.Released);
        Assert.All(race.Cars, c => Assert.False(c.GetComponent<VehicleController>()!.ControlEnabled));
        Assert.Equal(0f, buttons.Alpha);
        Assert.False(go.ActiveSelf);
        // Brings the total to 220 frames, about 3.67 seconds, which is past the half second of
        // lead-in and a count of three.
        race.Step(40);
        Assert.True(race.Grid.Released);
        Assert.All(race.Cars, c => Assert.True(c.GetComponent<VehicleController>()!.ControlEnabled));
        Assert.True(go.ActiveSelf);
        Assert.Equal(1f, buttons.Alpha);
        Assert.True(buttons.Interactable);
        Assert.True(minimap.Enabled);
        lights.Release(); // a second release changes nothing
        Assert.True(race.Grid.Released);
    }

    [Fact]
    public void ThePlayersCarIsAnnouncedFollowedByTheCameraAndTakesThePlayersControls()
    {
        var race = new Race(places: 3, selectedCar: 2);
        race.Step();
        var player = race.Player.GetComponent<VehicleController>()!;
        // The registry belongs to the host, so code that looks up the player's vehicle there must
        // get the very controller on the first car.
        Assert.Same(player, VehicleRegistry.Of(race.Host).PlayerVehicle);
        Assert.True(player.IsPlayer);
        Assert.False(player.UseAIInput); // the player drives, not the AI
        // Turning off UseAIInput is not enough for the player's car; the AI driver component has
        // to be disabled too.
        Assert.False(race.Player.GetComponent<VehicleAI>()!.Enabled);
        Assert.Same(player, race.Cam.Target);
        Assert.All(race.Cars.Skip(1), c => Assert.True(c.GetComponent<VehicleController>()!.UseAIInput));
    }

    [Fact]
    public void EveryCarHasAMarkerTheRivalsFiveBelowThePlayersAndEveryTrackerKnowsTheRoute()
    {
        var race = new Race(places: 4, selectedCar: 0);
        race.Step();
        var markers = race.Host.FindAll<RacerMarker>();
        Assert.Equal(4, markers.Count);
        foreach (var car in race.Cars)
        {
            // Single fails on none and on more than one, so a car without a marker and a car with
            // two are both caught.
            var marker = Assert.Single(markers, m => m.Target == car);
            // The height is heightPoint, -40, for the player and 5 less, -45, for a rival.
            Assert.Equal(car == race.Player ? -40f : -45f, marker.HeightOffset);
            Assert.Equal(new Vector3(2f), marker.Owner.LocalScale);
            var tracker = car.GetComponent<WaypointProgressTracker>()!;
            Assert.Same(race.Circuit, tracker.circuit);
            // The tracker must hold the marker that follows its own car, not that of another.
            Assert.Same(marker, tracker.rp);
        }
    }

    [Fact]
    public void ALapRaceIsRacerModeWhateverTheLastChaseLevelWas()
    {
        // Leaves behind the state of a chase level before the lap race loads, so the asserts show
        // that setting up the race resets the mode and empties the car list.
        var race = new Race(places: 3, selectedCar: 0, before: host =>
        {
            SpawnManager.playerPolice = true; // the host just made is the current one
            SpawnManager.gameCars.Add(host.CreateObject("Car of the last chase"));
        });
        race.Step();
        Assert.False(SpawnManager.playerPolice);
        Assert.Empty(SpawnManager.gameCars);
    }

    [Fact]
    public void ThePlayersFinishEndsTheRaceAndStopsTheWholeGrid()
    {
        var race = new Race(places: 3, selectedCar: 0);
        race.Step();
        // The cars must have control first, otherwise finding it off after the finish would prove
        // nothing.
        race.Grid.Go();
        race.Step(5);
        // Reports the finish directly instead of driving the laps.
        race.Player.GetComponent<RacerLaps>()!.Completed();
        race.Step();
        Assert.True(race.Results.finish);
        Assert.StartsWith("mode=racer win", race.Host.RunResult);
        Assert.All(race.Cars, c =>
        {
            var vc = c.GetComponent<VehicleController>()!;
            Assert.False(vc.ControlEnabled);
            // Taking control away would let a car roll on, so the handbrake must be fully applied
            // as well.
            Assert.Equal(1f, vc.HandbrakeInput);
        });
    }

    [Fact]
    public void ACarThatFallsOffIsPutBackOnTheRouteWhereItsProgressStands()
    {
        // A car counts as fallen once it is below a height of -10.
        var race = new Race(places: 2, selectedCar: 0, configure: grid => grid.teleportHeight = -10f);
        race.Step();
        var rival = race.Cars[1];
        var tracker = rival.GetComponent<WaypointProgressTracker>()!;
        tracker.progressDistance = 150f; // half way along the route's second side
        // Straight below the route point at 150 and 20 under the limit, so putting the car back is
        // mainly a move upwards.
        rival.Position = new Vector3(50f, -30f, -100f);
        // Calls the check directly, so the result does not depend on when the grid would next run
        // it.
        race.Grid.CheckHeight();
        var expected = race.Circuit.GetRoutePoint(150f).Position;
        // A distance within 1.5 is accepted, which leaves room for the car being set down slightly
        // off the route point.
        Assert.True(Vector3.Distance(expected, rival.Position) < 1.5f, $"put at {rival.Position}, route at {expected}");
        Assert.True(rival.Position.Y > -10f);
        // A car on the road stays where it is.
        var player = race.Player;
        var before = player.Position;
        // The player stands near height 1, above the limit, so this check must not move it at all.
        race.Grid.CheckHeight();
        Assert.Equal(before, player.Position);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    public void ACarNumberWithNoCarDrivesTheFirstCarAndSaysSo(int selectedCar)
    {
        // The garage numbers run from 0 to 7, so 99 lies above the range and -3 below it. Both
        // must fall back to car 0 with the grid still full, and log an error instead of throwing.
        var race = new Race(places: 3, selectedCar: selectedCar);
        race.Step();
        Assert.Equal("Player 0", race.Player.Name);
        Assert.Equal(3, race.Cars.Count);
        Assert.Contains(race.LogLines.Errors, l => l.Contains("no player car for garage car"));
    }
}
