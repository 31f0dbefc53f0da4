/*
 * Builds the chase level in a bare GameHost, without the entry point, steps a few frames and
 * inspects what the level set up: names, car templates, paint, rewards, start points, cameras and
 * the police clock. Prefs are written before the scene loads, because the level takes the chosen
 * car and its colour from them. SpawnManager's gameCars and playerPolice are static and so shared
 * between hosts; a test reads them after its own load.
 */
using System.Numerics;
using App.Scenes;
using Game;
using Host;

namespace App.Tests.ChaseRuns;

/// <summary>The chase level's designer values hold together: what the race code trusts the scene to provide.</summary>
public sealed class ChaseSceneTests
{
    /// <summary>
    /// Leaves the visuals out and steps two frames, so the cars have been spawned by the time a
    /// test looks for them.
    /// </summary>
    private static GameHost Load(int car)
    {
        var host = new GameHost();
        host.Prefs.SetInt("SelectedCar", car);
        host.Scenes.List = new SceneList().Add(ChaseLevel.SceneName, h => ChaseLevel.Build(h, new ChaseLevel.Options(Visuals: false)));
        host.Scenes.Load(0);
        host.StepFrames(2, 1f / 60f);
        return host;
    }

    [Fact]
    public void TheShippedNamesAreEnoughDistinctNamesForEveryOpponent()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "RacerNames.txt"));
        var names = Rank.SplitLines(text);
        Assert.True(names.Count >= 40, $"{names.Count} names");
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(names.Count, names.Distinct().Count());
        var host = Load(0);
        // The player is left out because its row does not take a name from the file; only the
        // rivals' names must be distinct and come from the list.
        var drawn = host.FindAll<WaypointProgressTracker>().Where(t => !t.isPlayer).Select(t => t.racerName).ToList();
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        Assert.All(drawn, n => Assert.Contains(n, names));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void EveryGarageCarHasItsOwnTemplate(int car, bool police)
    {
        var spawner = Load(car).FindFirst<SpawnManager>()!;
        var templates = police ? spawner.carPolices : spawner.carRacers;
        // A template without a CarColor yields null here, which equals no car number, so it is
        // passed over instead of throwing.
        Assert.Contains(templates, t => t.Peek<CarColor>()?.carNum == car);
        Assert.Equal(police, SpawnManager.playerPolice);
        // The player's car is expected at index 0 of gameCars; the colour test below relies on the
        // same order.
        Assert.Equal(car, SpawnManager.gameCars[0].GetComponent<CarColor>()!.carNum);
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(4, 1)]
    public void ThePlayersCarWearsTheColourSavedForItAndRivalsWearOthersUnsaved(int car, int colour)
    {
        // Load is not used here: the colour has to be in the prefs before the level is built, and
        // the visuals are needed because the body's material is examined.
        var host = new GameHost();
        host.Prefs.SetInt("SelectedCar", car);
        host.Prefs.SetInt("CarColor" + car, colour);
        host.Prefs.SetInt("CarTexture" + car, -1);
        host.Scenes.List = new SceneList().Add(ChaseLevel.SceneName, ChaseLevel.Build);
        host.Scenes.Load(0);
        host.StepFrames(2, 1f / 60f);

        var player = SpawnManager.gameCars[0];
        var body = player.FindDescendant("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(GarageCars.Paints[colour], body.GetColor(Material.MaskColorProperty));
        // A rival carries -1 instead of a garage number, and its choice of paints must lack the
        // player's colour.
        Assert.All(SpawnManager.gameCars.Skip(1), c => Assert.Equal(-1, c.GetComponent<CarColor>()!.carNum));
        Assert.All(SpawnManager.gameCars.Skip(1), c => Assert.DoesNotContain(GarageCars.Paints[colour], c.GetComponent<CarColor>()!.color));
        // Loading the level must leave the saved colour as it was.
        Assert.Equal(colour, host.Prefs.GetInt("CarColor" + car));
        Assert.False(host.Prefs.HasKey("CarColorsLocked" + car), "a level keeps the garage's locks as they are");
    }

    [Fact]
    public void RewardsCoverEveryPositionAndPoliceRankTheLevelCanProduce()
    {
        var host = Load(0);
        var spawner = host.FindFirst<SpawnManager>()!;
        var results = host.FindFirst<GameOver>()!;
        host.StepFrames(1, 1f / 60f); // the ranking collects its cars at the end of the first frame
        int ranked = host.FindFirst<Rank>()!.carsTracker.Count;
        Assert.True(ranked >= 4, $"{ranked} ranked cars");
        // There must be a reward for the last place too: with 4 ranked cars the array needs at
        // least 4 entries.
        Assert.True(results.racerReward.Length >= ranked);
        Assert.True(results.policeReward.Length >= spawner.policeRacerStat.Length);
        Assert.Equal(3, spawner.anotherRacersStat.Length);
        Assert.Equal(3, spawner.policeRacerStat.Length);
        Assert.True(spawner.carRacersAI.Length >= 3);
        // Pairs each reward with the next one: 300, 200, 100 gives (300, 200) and (200, 100). The
        // comparison is strict, so two equal neighbours fail.
        Assert.True(results.racerReward.Zip(results.racerReward.Skip(1)).All(p => p.First > p.Second), "a better place pays more");
    }

    [Fact]
    public void StartPointsAreSpreadRoundTheLapSoANewRacerNeverAppearsBesideThePlayer()
    {
        var host = Load(1);
        var spawner = host.FindFirst<SpawnManager>()!;
        var circuit = host.FindFirst<RouteCircuit>()!;
        Assert.True(spawner.racerStarts.Length >= 6);
        var distances = spawner.racerStarts.Select(s => circuit.GetDistance(s.wayPoint.SiblingIndex)).OrderBy(d => d).ToList();
        // The appended value is the gap across the lap's end, from the last start back to the
        // first. With a 600 m lap and starts at 0, 100 ... 500, it is 600 - 500 + 0 = 100, and the
        // limit is 600 / 6 * 0.8 = 80 m.
        float smallestGap = distances.Zip(distances.Skip(1), (a, b) => b - a).Append(circuit.Length - distances[^1] + distances[0]).Min();
        Assert.True(smallestGap > circuit.Length / spawner.racerStarts.Length * 0.8f, $"start points bunch: gap {smallestGap}");
        // Wherever the player is on the road, the next racer starts more than 100 m away from it.
        var probe = host.CreateObject("Probe");
        // Tries the lap in steps of 25 m. The distance is measured in a straight line, so a start
        // on a neighbouring stretch of road counts as near even if it is far along the lap.
        for (float d = 0; d < circuit.Length; d += 25f)
        {
            probe.Position = circuit.GetRoutePoint(d).Position;
            var chosen = spawner.SpawnPosition(probe, 10000f);
            Assert.True(Vector3.Distance(chosen.spawn.Position, probe.Position) > 100f, $"at {d} m the next racer starts {Vector3.Distance(chosen.spawn.Position, probe.Position):0} m away");
        }
    }

    [Fact]
    public void TheMinimapSeesOnlyTheMarkersAndTheMainCameraNeverDoes()
    {
        var host = Load(0);
        var spawner = host.FindFirst<SpawnManager>()!;
        var main = Camera.Main(host)!;
        var minimap = spawner.minimapCam!;
        foreach (var marker in host.FindAll<RacerMarker>())
        {
            Assert.True(minimap.SeesLayer(marker.Owner.Layer));
            Assert.False(main.SeesLayer(marker.Owner.Layer));
        }
        // Cars are hidden from the minimap's camera, which leaves the markers to stand for them.
        Assert.False(minimap.SeesLayer(Layers.Cars));
        Assert.False(minimap.Enabled); // until the level is handed to the player
    }

    [Fact]
    public void APoliceLevelsClockShowsItsStartTimeFromTheFirstFrameWithEverySecondItCanReachMade()
    {
        var host = Load(car: 1);
        var timer = host.FindFirst<GameTimer>()!;
        var hud = host.FindFirst<UIManager>()!;
        Assert.Equal(UIManager.TimerText(timer.caughtTimeSec), hud.timerText!.Text);
        // A catch adds two minutes: the clock then shows times above its start, made with the level too.
        float later = timer.caughtTimeSec + 100.5f;
        hud.Timer(later);
        Assert.Equal(UIManager.TimerText(later), hud.timerText.Text);
        // The counter covers this thread only, so work on other threads does not disturb it.
        // Counting down to zero must allocate nothing: a single text built on the way would make
        // the difference positive.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (float t = later; t > 0f; t -= 1f) hud.Timer(t);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
