/*
 * Plays a police chase on autopilot and compares the HUD's counter with the order in which racers
 * turn up. The scene is looked at every 10 frames until two racers have been seen, the run has a
 * result or six minutes of game time (21600 frames) have passed.
 */
using App.Scenes;
using Game;
using Host;

namespace App.Tests.ChaseRuns;

/// <summary>The police chase's racer counter names the racer being chased: 1 of 3 for the first, 2 of 3 for the next.</summary>
public sealed class PoliceCounterTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void TheCounterShowsWhichRacerIsBeingChased(int seed)
    {
        var host = new GameHost();
        host.Random.Reseed(seed);
        host.Scenes.List = SceneCatalog.Create();
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt(SaveKeys.SelectedCar, 1);
        host.Scenes.Load(ChaseLevel.SceneName);
        var counter = host.FindFirst<UIManager>()!.racerCountText!;
        int total = host.FindFirst<SpawnManager>()!.policeRacerStat.Length;

        var seen = new List<string>();
        var chasedBefore = (WaypointProgressTracker?)null;
        for (int frame = 0; frame < 60 * 60 * 6 && host.RunResult == null && seen.Count < 2; frame += 10)
        {
            host.StepFrames(10, 1f / 60f);
            // SingleOrDefault gives null between two racers and throws if two living rivals are
            // active at once, so it also checks that they come one at a time.
            var chased = host.FindAll<WaypointProgressTracker>()
                .SingleOrDefault(t => !t.isPlayer && t.Owner.ActiveInHierarchy && t.Owner.GetComponent<RacerManager>() is { death: false });
            // The same racer must be seen in two looks running, which gives the HUD time to catch
            // up. The name check then counts that racer once.
            if (chased != null && chased == chasedBefore && (seen.Count == 0 || seen[^1] != chased.racerName))
            {
                seen.Add(chased.racerName);
                Assert.Equal(UIManager.RacerCountText(seen.Count, total), counter.Text);
            }
            chasedBefore = chased;
        }
        Assert.Equal(2, seen.Count);
    }
}
