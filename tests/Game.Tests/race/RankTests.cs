/*
 * Checks how the Rank component orders cars, fills the standings rows, hands out racer names and
 * passes on the reward button. Ranking builds a host with trackers, rows and a player label, and
 * runs one step, so the first fill is already done when a test gets its tuple. A test then sets
 * progressDistance on the trackers, calls UpdateOnce to let the standings refresh, and reads the
 * row texts, their colours and rank. Name splitting and the case with no names resource are tested
 * without that setup.
 */
using Host;

namespace Game.Tests;

public class RankTests
{
    /// <summary>A ranking over <paramref name="cars"/> bare cars (tracker and health), the player at <paramref name="playerIndex"/>.</summary>
    private static (GameHost Host, Rank Rank, List<WaypointProgressTracker> Cars, List<UiText> Rows, UiText Mine) Ranking(int cars, int rows, int playerIndex = 0, string names = "A\nB\nC\nD\nE\nF")
    {
        var host = new GameHost();
        host.Resources.AddText("RacerNames", names);
        var rank = host.CreateObject("Rank").AddComponent<Rank>();
        // ToList creates the rows once; a lazy query would create a fresh set of objects each time
        // it was enumerated, and the tests would read different rows from those given to the rank.
        var rowTexts = Enumerable.Range(0, rows).Select(i => host.CreateObject($"Row {i}").AddComponent<UiText>()).ToList();
        // Stale text in every row, so a spare row that reads as empty must have been blanked by
        // the fill.
        foreach (var r in rowTexts) r.Text = "old";
        var mine = host.CreateObject("Mine").AddComponent<UiText>();
        rank.rankText = rowTexts;
        rank.playerRank = mine;
        rank.playerColorText = Rgba.Yellow;
        rank.rivalColorText = Rgba.White;
        var trackers = new List<WaypointProgressTracker>();
        for (int i = 0; i < cars; i++)
        {
            var car = host.CreateObject(i == playerIndex ? "Player" : $"Rival {i}");
            var t = car.AddComponent<WaypointProgressTracker>();
            t.isPlayer = i == playerIndex;
            car.AddComponent<RacerManager>();
            trackers.Add(t);
        }
        host.CreateObject("Unranked").AddComponent<WaypointProgressTracker>(); // no health: not ranked
        // The first fill happens in this step, while every car's progress is still 0.
        host.Step(ChaseKit.Frame);
        return (host, rank, trackers, rowTexts, mine);
    }

    /// <summary>
    /// Five frames have to be enough for one refresh of the standings; if the refresh interval in
    /// Rank grows beyond that, the tests would read the rows of the fill before.
    /// </summary>
    private static void UpdateOnce(GameHost host) => host.StepFrames(5, ChaseKit.Frame);

    [Fact]
    public void FirstFillFollowsListOrderAndBlanksSpareRows()
    {
        var (_, rank, cars, rows, mine) = Ranking(cars: 5, rows: 8, playerIndex: 1);
        Assert.Equal(5, rank.carsTracker.Count);
        // With no progress yet the order is that of the list, so the player at index 1 is shown
        // second.
        Assert.Equal("  1  " + cars[0].racerName, rows[0].Text);
        Assert.Equal("  2  Player", rows[1].Text);
        Assert.Equal(Rgba.Yellow, rows[1].Color);
        Assert.Equal(" 2  / 5", mine.Text);
        // Eight rows less five cars leaves three to be blank.
        Assert.Equal(["", "", ""], rows.Skip(5).Select(r => r.Text));
    }

    [Fact]
    public void StandingsFollowProgressAndThePlayersPositionIsKept()
    {
        var (host, rank, cars, rows, mine) = Ranking(cars: 5, rows: 8);
        // Sorted from the highest, the progress is 50, 40, 30, 20, 10, which puts the cars in the
        // order 1, 3, 0, 4, 2.
        float[] progress = [30, 50, 10, 40, 20]; // the player (car 0) is third
        for (int i = 0; i < 5; i++) cars[i].progressDistance = progress[i];
        UpdateOnce(host);
        Assert.Equal(3, rank.rank);
        Assert.Equal(" 3  / 5", mine.Text);
        Assert.Equal("  1  " + cars[1].racerName, rows[0].Text);
        Assert.Equal("  3  Player", rows[2].Text);
        Assert.Equal(Rgba.Yellow, rows[2].Color);
        Assert.Equal(Rgba.White, rows[0].Color);
        Assert.Equal("  5  " + cars[2].racerName, rows[4].Text);
        Assert.Equal("", rows[5].Text);
    }

    [Fact]
    public void EqualProgressShowsTheEarlierCarTwiceAndZeroProgressKeepsTheRow()
    {
        var (host, _, cars, rows, _) = Ranking(cars: 3, rows: 3);
        // The sorted progress is 20, 20, 10. Both rows holding 20 look up the first car with that
        // value, so car 1 fills two rows and car 2 none.
        cars[0].progressDistance = 10;
        cars[1].progressDistance = 20;
        cars[2].progressDistance = 20;
        UpdateOnce(host);
        Assert.Equal("  1  " + cars[1].racerName, rows[0].Text);
        Assert.Equal("  2  " + cars[1].racerName, rows[1].Text);
        Assert.Equal("  3  Player", rows[2].Text);

        cars[0].progressDistance = 0; // not moved: no row written for it
        cars[1].progressDistance = 30;
        UpdateOnce(host);
        // The sorted progress is now 30, 20, 0, so the last row belongs to the 0 and keeps its
        // text from the refresh before.
        Assert.Equal("  3  Player", rows[2].Text);
    }

    /// <summary>
    /// Each row shows the first car in list order among those with the row's progress, wherever in the list
    /// they are; a row whose progress is 0 or not a number keeps what the first fill wrote (the car at that index).
    /// The player is car 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20f, 40f, 20f, 40f, 10f }, new[] { 1, 1, 0, 0, 4 })]
    [InlineData(new[] { 5f, 30f, 0f, 30f, 30f }, new[] { 1, 1, 1, 0, 4 })]
    [InlineData(new[] { float.NaN, 30f, 0f, 60f, 30f }, new[] { 3, 1, 1, 3, 4 })]
    public void TiedCarsShowTheFirstOfThemInListOrder(float[] progress, int[] shownCars)
    {
        // In the third case the sorted progress is 60, 30, 30, 0, NaN: the first three rows show
        // cars 3, 1 and 1, and the last two keep cars 3 and 4 from the first fill.
        var (host, rank, cars, rows, _) = Ranking(cars: progress.Length, rows: progress.Length);
        for (int i = 0; i < progress.Length; i++) cars[i].progressDistance = progress[i];
        UpdateOnce(host);
        var expected = shownCars.Select((car, row) => $"  {row + 1}  " + (car == 0 ? "Player" : cars[car].racerName));
        Assert.Equal(expected, rows.Select(r => r.Text));
        // OrderByDescending treats NaN as smaller than any number, so dist must hold it last as
        // well.
        Assert.Equal(progress.OrderByDescending(p => p), rank.dist);
    }

    [Fact]
    public void CarsSwappingBackAndForthGetTheirRowsRightAndReuseEachText()
    {
        var (host, _, cars, rows, mine) = Ranking(cars: 3, rows: 3);
        // The player, car 0, goes from first to last and back twice, so the third and fourth
        // orders repeat the first two.
        float[][] orders = [[30, 20, 10], [10, 20, 30], [30, 20, 10], [10, 20, 30]];
        var seen = new List<(string Top, string Bottom, string Mine)>();
        foreach (var order in orders)
        {
            for (int i = 0; i < 3; i++) cars[i].progressDistance = order[i];
            UpdateOnce(host);
            seen.Add((rows[0].Text, rows[2].Text, mine.Text));
        }

        Assert.Equal(("  1  Player", "  3  " + cars[2].racerName, " 1  / 3"), seen[0]);
        Assert.Equal(("  1  " + cars[2].racerName, "  3  Player", " 3  / 3"), seen[1]);
        Assert.Equal(seen[0], seen[2]);
        Assert.Equal(seen[1], seen[3]);
        // Same compares references, not characters: when a car returns to a row it held before,
        // the earlier string object must be shown again instead of a newly built one.
        Assert.Same(seen[0].Top, seen[2].Top);
        Assert.Same(seen[1].Bottom, seen[3].Bottom);
        Assert.Same(seen[1].Mine, seen[3].Mine);
    }

    [Fact]
    public void AfterGameOverNothingChanges()
    {
        var (host, rank, cars, rows, mine) = Ranking(cars: 2, rows: 2);
        cars[0].progressDistance = 10;
        cars[1].progressDistance = 5;
        UpdateOnce(host);
        Assert.Equal(1, rank.rank);
        rank.GameOver(false);
        // 50 against 10 would put the player second if the standings were still being refreshed.
        cars[1].progressDistance = 50;
        UpdateOnce(host);
        Assert.Equal(1, rank.rank);
        Assert.Equal(" 1  / 2", mine.Text);
        Assert.Equal("  1  Player", rows[0].Text);
    }

    [Fact]
    public void NamesAreDrawnWithoutRepeats()
    {
        var (_, _, cars, _, _) = Ranking(cars: 4, rows: 4, names: "A\nB\nC");
        // Three rivals share exactly three names, so any repeat would leave one out. Sorting makes
        // the check independent of the order in which they were drawn.
        var names = cars.Skip(1).Select(c => c.racerName).OrderBy(n => n).ToList();
        Assert.Equal(["A", "B", "C"], names);
    }

    /// <summary>
    /// A carriage return with a line feed counts as one break, and either alone counts too. Empty
    /// lines in the middle are kept, but a break at the end adds no further line, so a lone break
    /// gives one empty name and empty text gives none.
    /// </summary>
    [Theory]
    [InlineData("A\nB\nC", new[] { "A", "B", "C" })]
    [InlineData("A\r\nB\rC\n", new[] { "A", "B", "C" })]
    [InlineData("A\n\nB", new[] { "A", "", "B" })]
    [InlineData("", new string[0])]
    [InlineData("\n", new[] { "" })]
    public void NameLinesEndAtAnyLineBreak(string text, string[] expected) => Assert.Equal(expected, Rank.SplitLines(text));

    [Fact]
    public void WithoutANamesResourceTheListIsEmptyAndCarsStillGetDistinctNames()
    {
        var host = new GameHost();
        var rank = host.CreateObject("Rank").AddComponent<Rank>();
        Assert.Empty(rank.opponentNamesList);
        // With no list to draw from, two calls in a row must still give different names.
        Assert.NotEqual(rank.GetRacerName(), rank.GetRacerName());
    }

    [Fact]
    public void DoubleRewardButtonAsksTheAdManagerWhenThereIsOne()
    {
        var (host, rank, _, _, _) = Ranking(cars: 1, rows: 1);
        rank.ShowRewardedAds(); // no ad manager: nothing happens
        // The ad manager is created after the rank and is not handed to it, so the rank has to
        // find it when the button is pressed.
        var ads = host.CreateObject("Ads").AddComponent<AdsManager>();
        rank.ShowRewardedAds();
        Assert.Equal(AdsManager.RewardDouble, ads.rewardType);
    }
}
