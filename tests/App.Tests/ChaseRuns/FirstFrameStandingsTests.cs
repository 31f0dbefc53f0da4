using App.Scenes;
using Game;
using Host;

namespace App.Tests.ChaseRuns;

/// <summary>The standings of a level name every car from the first frame on, not only once the cars have settled.</summary>
public sealed class FirstFrameStandingsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AfterTheFirstFrameEachRowNamesItsOwnCar(int car)
    {
        var host = new GameHost();
        host.Prefs.SetInt("SelectedCar", car);
        host.Scenes.List = new SceneList().Add(ChaseLevel.SceneName, h => ChaseLevel.Build(h, new ChaseLevel.Options(Visuals: false)));
        host.Scenes.Load(0);

        host.Step(1f / 60f);

        var rows = host.FindFirst<Rank>()!.rankText.Select(t => t.Text.Trim()).Where(t => t.Length > 0).ToList();
        Assert.True(rows.Count >= 2, $"rows: {string.Join(" | ", rows)}");
        Assert.Single(rows, r => r.EndsWith("Player"));
        Assert.Equal(rows.Count, rows.Distinct().Count());
    }
}
