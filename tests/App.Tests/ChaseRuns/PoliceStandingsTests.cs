/*
 * Plays a police chase on autopilot and, every 10 frames, compares the standings' text with the
 * racer being chased. It ends once two racers have been listed, the run has a result or six
 * minutes of game time have passed.
 */
using App.Scenes;
using Game;
using Host;

namespace App.Tests.ChaseRuns;

/// <summary>In a police chase the standings follow the racer being chased: a caught racer leaves them and the next one joins.</summary>
public sealed class PoliceStandingsTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void EachRacerBroughtOutIsListedAndACaughtOneIsNot(int seed)
    {
        var host = new GameHost();
        host.Random.Reseed(seed);
        host.Scenes.List = SceneCatalog.Create();
        RunOptions.Of(host).Autopilot = true;
        host.Prefs.SetInt(SaveKeys.SelectedCar, 1);
        host.Scenes.Load(ChaseLevel.SceneName);
        var spawner = host.FindFirst<SpawnManager>()!;
        var rank = host.FindFirst<Rank>()!;

        var chasedNames = new List<string>();
        WaypointProgressTracker? chasedSince10FramesAgo = null;
        for (int frame = 0; frame < 60 * 60 * 6 && host.RunResult == null && chasedNames.Count < 2; frame += 10)
        {
            host.StepFrames(10, 1f / 60f); // the standings are sorted every fifth frame
            var chased = ChasedRacer();
            // A racer that has just appeared is skipped until the next look; by then 10 frames,
            // and so two sorts, have gone by.
            if (chased != null && chased == chasedSince10FramesAgo)
            {
                if (chasedNames.Count == 0 || chasedNames[^1] != chased.racerName) chasedNames.Add(chased.racerName);
                var listed = rank.rankText.Select(t => t.Text.Trim()).Where(t => t.Length > 0).ToList();
                // Exactly two rows are allowed, so a caught racer left in the list fails as a
                // third. The space before the name stops a longer name with the same ending from
                // matching.
                Assert.True(listed.Count == 2 && listed.Any(r => r.EndsWith(" " + chased.racerName)) && listed.Any(r => r.EndsWith(" Player")),
                    $"chasing {chased.racerName}, racer {spawner.RacerCounter}: {string.Join(" | ", listed)}");
            }
            chasedSince10FramesAgo = chased;
        }
        Assert.True(chasedNames.Count >= 2, $"racers chased: {string.Join(", ", chasedNames)}");
        // Names are added only when they change, so a repeat here would mean an earlier racer came
        // back.
        Assert.Equal(chasedNames.Count, chasedNames.Distinct().Count());

        // Gives null while no living rival is active, and throws if there are two.
        WaypointProgressTracker? ChasedRacer() =>
            host.FindAll<WaypointProgressTracker>().SingleOrDefault(t => !t.isPlayer && t.Owner.ActiveInHierarchy && t.Owner.GetComponent<RacerManager>() is { death: false });
    }
}
