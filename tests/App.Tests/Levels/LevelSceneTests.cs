/*
 * Loads catalog levels into fresh hosts and checks the built scenes against the values in
 * LevelCatalog, MapCatalog and LevelBalance. Most scene checks go through Load, which sets the run
 * up, builds the level and steps two frames before anything is inspected. The theories take their
 * level numbers from the catalog, so a level added there is covered without editing them. Other
 * tests compare hosts with one another, to see which road meshes are shared and whether a night
 * level's light is undone by the next scene.
 */
using System.Numerics;
using App.Scenes;
using App.Scenes.Levels;
using Game;
using Host;

namespace App.Tests.Levels;

/// <summary>The levels' designer values hold together: what the race code trusts every level to provide.</summary>
public sealed class LevelSceneTests
{
    public static TheoryData<int> LevelNumbers() => new(LevelCatalog.Levels.Select(l => l.NumLevel));

    /// <summary>
    /// The autopilot flag and chosen car are set before the scene loads, so they are in place while
    /// the level is built. The two frames afterwards let the new objects run before a test reads
    /// them.
    /// </summary>
    private static GameHost Load(int numLevel, int car = 0, bool autopilot = false)
    {
        var host = new GameHost();
        RunOptions.Of(host).Autopilot = autopilot;
        host.Prefs.SetInt("SelectedCar", car);
        host.Scenes.List = SceneCatalog.Create();
        host.Scenes.Load(SceneCatalog.LevelSceneIndex(numLevel));
        host.StepFrames(2, 1f / 60f);
        return host;
    }

    /// <summary>The meshes drawn under the level's road object (road and barrier pieces).</summary>
    internal static List<Mesh> RoadMeshesOf(GameHost host) =>
        host.FindAll<MeshRenderer>().Where(r => IsUnder(r.Owner, "Road")).Select(r => r.Mesh!).ToList();

    /// <summary>
    /// Climbs the parents from the object itself, so an object bearing the name counts as under it;
    /// a null parent ends the climb.
    /// </summary>
    private static bool IsUnder(SceneObject obj, string name)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.Name == name) return true;
        return false;
    }

    /// <summary>
    /// Levels 0 and 1 belong to map 0 and level 2 to map 1. The lists are compared by reference and
    /// in order, so meshes with equal contents but separate instances would fail. The second load
    /// of level 0 shows that the sharing holds across hosts.
    /// </summary>
    [Fact]
    public void AMapsLevelsShareTheRoadMeshesWhileAnotherMapHasItsOwn()
    {
        var chase = RoadMeshesOf(Load(0));
        var race = RoadMeshesOf(Load(1));
        var again = RoadMeshesOf(Load(0));
        var otherMap = RoadMeshesOf(Load(2));
        Assert.True(chase.Count >= 2, "the road and its barriers are drawn in pieces");
        Assert.Equal(chase, race, ReferenceEqualityComparer.Instance);
        Assert.Equal(chase, again, ReferenceEqualityComparer.Instance);
        Assert.Empty(otherMap.Intersect(chase, ReferenceEqualityComparer.Instance));
        Assert.NotEmpty(otherMap);
    }

    [Fact]
    public void TwelveLevelsTwoPerMapInLevelOrderWithTheirOwnNames()
    {
        var levels = LevelCatalog.Levels;
        Assert.Equal(2 * MapCatalog.Maps.Count, levels.Count);
        Assert.Equal(Enumerable.Range(0, levels.Count), levels.Select(l => l.NumLevel));
        // Two levels per map make the map number n / 2 and the lap race the odd one: level 5 is
        // the lap race of map 2, level 4 its chase.
        Assert.All(levels, l => Assert.Equal(l.NumLevel / 2, l.Map));
        Assert.All(levels, l => Assert.Equal(l.NumLevel % 2 == 1, l.LapRace));
        Assert.Equal("Chase", levels[0].Name);
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
        Assert.All(levels, l => Assert.DoesNotContain(' ', l.Name));
        var list = SceneCatalog.Create();
        Assert.All(levels, l => Assert.Equal(l.Name, list.NameOf(SceneCatalog.LevelSceneIndex(l.NumLevel))));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void EveryLevelBuildsInAsManyStepsAsItSays(int numLevel)
    {
        var level = LevelCatalog.Levels[numLevel];
        var host = new GameHost();
        // The list holds this one level, so its scene index is 0 whatever its number.
        host.Scenes.List = new SceneList().Add(level.Name, level.Steps, level.Build);
        int steps = 0;
        var loading = host.Scenes.LoadAsync(0)!;
        // The cap of 200 frames turns a load that does not finish into a failed assertion instead
        // of an endless loop.
        for (int frame = 0; frame < 200 && !loading.IsDone; frame++)
        {
            host.Scenes.StepBudgetMilliseconds = 0; // one step a frame
            host.Step(1f / 60f);
            steps++;
        }
        Assert.True(loading.IsDone);
        Assert.Equal(level.Name, host.Scenes.ActiveName);
        // Build yields its steps lazily, so counting them runs the whole build on a second host.
        // The declared Steps must equal that count, and the paced load above may take at most two
        // frames more.
        Assert.Equal(level.Steps, level.Build(new GameHost()).Count());
        Assert.InRange(steps, 2, level.Steps + 2);
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void EveryLevelHasItsRouteRoadPathCheckpointsStartsFallOffRewardsAndMinimap(int numLevel)
    {
        var host = Load(numLevel);
        var level = LevelCatalog.Levels[numLevel];
        var results = host.FindFirst<GameOver>()!;
        Assert.Equal(numLevel, results.numLevel);
        var circuit = host.FindFirst<RouteCircuit>()!;
        Assert.True(circuit.Length > 1500f, $"a lap of {circuit.Length:0} m");
        Assert.True(host.FindFirst<RoadPath>()!.Length > 1500f);
        var laps = host.FindFirst<Laps>()!;
        Assert.Equal(ChaseCars.LapCheckpoints, laps.checkPoints.Length);
        Assert.All(laps.checkPoints, c => Assert.True(c.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.NotNull(laps.lapsText);
        float lowestRoad = circuit.Waypoints.Min(w => w.Position.Y);
        var floor = host.FindAll<BoxCollider>().Single(b => b.Owner.Name == "Floor");
        // A box's position is its centre, so the top lies half its height above: a floor at -10
        // with a height of 2 has its top at -9.
        float floorTop = floor.Owner.Position.Y + floor.Size.Y / 2f;
        var minimap = host.FindAll<Camera>().Single(c => !c.IsMain);
        // Position markers have a layer of their own, which the minimap camera draws and the main
        // camera must leave out.
        Assert.True(minimap.SeesLayer(ChaseCars.MarkerLayer));
        Assert.False(Camera.Main(host)!.SeesLayer(ChaseCars.MarkerLayer));
        int ranked = host.FindFirst<Rank>()!.carsTracker.Count;
        Assert.True(results.racerReward.Length >= ranked, $"{results.racerReward.Length} rewards for {ranked} cars");
        // Zipping the rewards with themselves shifted by one compares neighbours: 500, 300, 100
        // gives 500 > 300 and 300 > 100. Equal rewards for two places fail.
        Assert.True(results.racerReward.Zip(results.racerReward.Skip(1)).All(p => p.First > p.Second), "a better place pays more");
        Assert.True(host.FindFirst<Rank>()!.rankText.Count >= ranked);
        // Lap races place their cars with SpawnPoints and chases with SpawnManager, so each kind
        // is checked through its own object.
        if (level.LapRace)
        {
            var grid = host.FindFirst<SpawnPoints>()!;
            Assert.Null(host.FindFirst<SpawnManager>());
            Assert.InRange(grid.rivalList.Count, 4, SpawnPoints.PaintCount);
            // The teleport height must be below the lowest road, or cars on the road would be
            // under it. It must also be above the floor, so that a falling car passes it before
            // landing, unless the floor is less than 1 m below the lowest road. With the road at 0
            // and the floor at -0.5, a height of -2 is accepted.
            Assert.True(grid.teleportHeight < lowestRoad && (grid.teleportHeight > floorTop || floorTop > lowestRoad - 1f));
            Assert.Equal(grid.rivalList.Count, ranked);
        }
        else
        {
            var spawner = host.FindFirst<SpawnManager>()!;
            Assert.True(spawner.racerStarts.Length >= 6);
            Assert.True(spawner.teleportHeight < lowestRoad && (spawner.teleportHeight > floorTop || floorTop > lowestRoad - 1f));
            Assert.True(results.policeReward.Length >= spawner.policeRacerStat.Length);
        }
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void TheGridAndTheStartsStandOnTheRoadFacingAlongIt(int numLevel)
    {
        var host = Load(numLevel);
        var circuit = host.FindFirst<RouteCircuit>()!;
        float halfWidth = MapCatalog.Get(numLevel / 2).Track.RoadWidth / 2f;
        // The object found tells the kind of level: a grid means a lap race, and without one the
        // chase's racer starts are used.
        var places = host.FindFirst<SpawnPoints>() is { } grid
            ? grid.rivalList.Select(c => (c.Position, c.Rotation))
            : host.FindFirst<SpawnManager>()!.racerStarts.Select(s => (s.spawn.Position, s.spawn.Rotation));
        foreach (var (position, rotation) in places)
        {
            var (nearest, direction) = NearestRoutePoint(circuit, position);
            // Height is dropped here because it has its own range check below; this distance is
            // purely sideways. On a road 12 m wide, a car must start less than 5 m from the centre
            // line.
            float across = Vector3.Distance(nearest with { Y = 0 }, position with { Y = 0 });
            Assert.True(across < halfWidth - 1f, $"a car starts {across:0.0} m from the centre line");
            Assert.InRange(position.Y - nearest.Y, -0.5f, 1.5f);
            // For unit vectors a dot product above 0.9 allows about 26 degrees between the car's
            // heading and the route.
            Assert.True(Vector3.Dot(Vector3.Transform(MathX.Forward, rotation), direction) > 0.9f, "a car starts facing off the road");
        }
    }

    /// <summary>
    /// Samples the whole lap at every metre and keeps the closest point, so the answer is accurate
    /// to the sampling step rather than exact. On a tie the earlier point stays.
    /// </summary>
    private static (Vector3 Position, Vector3 Direction) NearestRoutePoint(RouteCircuit circuit, Vector3 p)
    {
        var best = circuit.GetRoutePoint(0f);
        for (float d = 0f; d < circuit.Length; d += 1f)
        {
            var point = circuit.GetRoutePoint(d);
            if (Vector3.DistanceSquared(point.Position, p) < Vector3.DistanceSquared(best.Position, p)) best = point;
        }
        return (best.Position, best.Direction);
    }

    public static TheoryData<int> LapRaces() => new(LevelCatalog.Levels.Where(l => l.LapRace).Select(l => l.NumLevel));

    [Theory]
    [MemberData(nameof(LapRaces))]
    public void TheGridWaitsForTheCountdownThenEveryCarDrivesOff(int numLevel)
    {
        var host = Load(numLevel, autopilot: true); // the AI drives the player's car too
        var grid = host.FindFirst<SpawnPoints>()!;
        var start = grid.rivalList.Select(c => c.Position).ToList();
        // Load has already stepped two frames, so the grid must still be held at frame 152, about
        // 2.5 seconds in. After 240 more frames it must be released, with every car over 5 m from
        // its start.
        host.StepFrames(150, 1f / 60f);
        Assert.False(grid.Released);
        Assert.All(grid.rivalList.Zip(start), p => Assert.True(Vector3.Distance(p.First.Position, p.Second) < 0.5f, $"{p.First.Name} rolled off early"));
        host.StepFrames(60 * 4, 1f / 60f);
        Assert.True(grid.Released);
        Assert.All(grid.rivalList.Zip(start), p => Assert.True(Vector3.Distance(p.First.Position, p.Second) > 5f, $"{p.First.Name} did not drive off"));
    }

    [Fact]
    public void ANightLevelDarkensTheSceneAndTheNextScreenGetsItsLightBack()
    {
        var night = MapCatalog.Maps.Single(m => m.Theme.Night);
        // A host without a scene supplies the default light, recorded here to compare with what
        // the garage shows after the night level.
        var graphics = Graphics.Of(new GameHost());
        var (ambient, fog) = (graphics.AmbientColor, graphics.FogColor);
        var host = Load(night.ChaseLevel);
        var g = Graphics.Of(host);
        Assert.Equal(night.Theme.Ambient, g.AmbientColor);
        Assert.Equal(night.Theme.FogColor, g.FogColor);
        var traffic = host.FindFirst<TrafficManager>()!;
        Assert.True(traffic.night);
        var lamps = host.FindAll<LightProjector>();
        Assert.True(lamps.Count > 20, $"{lamps.Count} night lamps");
        Assert.All(lamps, l => Assert.True(l.Owner.IsLive()));
        Assert.All(MapCatalog.Maps.Where(m => !m.Theme.Night), m => Assert.False(Load(m.LapRaceLevel).FindFirst<TrafficManager>()!.night));
        host.Scenes.Load(SceneCatalog.GarageScene);
        host.StepFrames(2, 1f / 60f);
        // The same graphics object is read after the scene change, so these values show that
        // leaving the level undid its night colours.
        Assert.Equal(ambient, g.AmbientColor);
        Assert.Equal(fog, g.FogColor);
    }

    [Fact]
    public void RivalsGrowStrongerFromMapToMap()
    {
        // Settings(false) is called on each entry before maxSpeed is read, so the average reflects
        // the values that call leaves behind.
        static float Strength(CarSettings[] field) => field.Average(s =>
        {
            s.Settings(false);
            return s.maxSpeed;
        });
        var balances = Enumerable.Range(0, MapCatalog.Maps.Count).Select(LevelBalance.For).ToList();
        var lapFields = balances.Select(b => Strength(b.Settings(b.Rivals))).ToList();
        var chaseFields = balances.Select(b => Strength(b.Settings(b.ChaseRacers))).ToList();
        for (int k = 1; k < balances.Count; k++)
        {
            Assert.True(lapFields[k] >= lapFields[k - 1], $"map {k}'s grid is weaker than map {k - 1}'s");
            Assert.True(chaseFields[k] >= chaseFields[k - 1], $"map {k}'s chase racers are weaker than map {k - 1}'s");
            Assert.True(balances[k].RacerReward[0] > balances[k - 1].RacerReward[0], "a later map pays more");
        }
        // Neighbouring maps may tie in the loop above, so this requires some growth from first map
        // to last. Rewards may not tie at all.
        if (balances.Count > 1) Assert.True(lapFields[^1] > lapFields[0]);
    }

    [Fact]
    public void EveryMapHasAPictureOfItsOwn()
    {
        var pictures = Enumerable.Range(0, MapCatalog.Maps.Count).Select(MapCatalog.Picture).ToList();
        Assert.All(pictures, p => Assert.Equal((MapCatalog.PictureWidth, MapCatalog.PictureHeight), (p.Width, p.Height)));
        // Not one colour, and no two maps alike.
        Assert.All(pictures, p => Assert.True(p.GetPixels().Distinct().Count() > 4, $"{p} is nearly one colour"));
        // Every 97th pixel, joined into a string, serves as a cheap fingerprint; two maps that
        // agree on all sampled pixels count as alike.
        var looks = pictures.Select(p => string.Join(",", p.GetPixels().Where((_, i) => i % 97 == 0))).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Assert.Same(pictures[0], MapCatalog.Picture(0)); // drawn once
        Assert.Same(pictures[0], MapCatalog.Picture(99)); // an unknown map shows the first map's picture
    }
}
