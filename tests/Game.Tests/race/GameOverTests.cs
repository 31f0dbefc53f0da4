/*
 * Ends levels by calling GameOver.GameOverF with a rank and a win flag, then checks the panels,
 * the money, the unlocked maps, the trophies, the analytics events and the result string. What
 * lasts beyond a level is kept in the host's Prefs, so tests fill these in the before hook and
 * read them back afterwards. There an absent key and a stored zero are different states, which is
 * why some checks use HasKey or a default of -1.
 */
using Host;

namespace Game.Tests;

public class GameOverTests
{
    /// <summary>
    /// Two frames are run so the components have started before a test ends the level. The before
    /// hook suits stored preferences, the configure hook suits changes to components that the kit
    /// has built.
    /// </summary>
    private static ChaseKit Level(int selectedCar = 0, Action<ChaseKit>? configure = null, Action<ChaseKit>? before = null)
    {
        var kit = ChaseKit.Start(selectedCar, configure, before);
        kit.Step(2);
        return kit;
    }

    [Fact]
    public void ASecondPlaceWinPaysItsRewardAndTheAdvertDoublesItOnce()
    {
        var kit = Level(before: k => k.Host.Prefs.SetInt("Money", 1000));
        kit.Results.GameOverF(2, true);
        Assert.True(kit.WinGui.ActiveSelf);
        Assert.Equal("2", kit.RankOnWin.Text);
        Assert.Equal("300", kit.RewardText.Text);
        // The reward is added to what was stored: 1000 + 300 = 1300. DoubleReward pays the same
        // 300 once more, giving 1600, and hides its button so the player cannot ask again.
        Assert.Equal(1300, kit.Host.Prefs.GetInt("Money"));
        Assert.Equal("you finished", kit.WinText.Text);
        Assert.Contains("racer_TestChasewin", kit.Host.Analytics.Sent);
        Assert.Equal("mode=racer win rank=2 money=300", kit.Host.RunResult);

        kit.Rank.DoubleReward();
        Assert.Equal("600", kit.RewardText.Text);
        Assert.Equal(1600, kit.Host.Prefs.GetInt("Money"));
        Assert.False(kit.RewardButton.ActiveSelf);
        Assert.Contains("Get Double Reward", kit.Host.Analytics.Sent);
    }

    [Fact]
    public void ALossPaysNothingAndUnlocksNothing()
    {
        var kit = Level();
        kit.Results.GameOverF(3, false);
        Assert.True(kit.LoseGui.ActiveSelf);
        Assert.False(kit.WinGui.ActiveSelf);
        Assert.Equal("You get\ncaught", kit.LoseText.Text);
        // The whole list is compared, so a loss sends this one event and nothing else. Event names
        // are matched to the letter, and the winning one has no underscore before its last word.
        Assert.Equal(["racer_TestChase_lose"], kit.Host.Analytics.Sent);
        Assert.False(kit.Host.Prefs.HasKey("Money"));
        Assert.False(kit.Host.Prefs.HasKey("FirstPlay0"));
        Assert.False(kit.Host.Prefs.HasKey("NewLevel"));
        Assert.Equal("mode=racer lose rank=3 money=0", kit.Host.RunResult);
    }

    [Fact]
    public void OnlyTheFirstEndCounts()
    {
        var kit = Level();
        kit.Results.GameOverF(1, true);
        // The late loss changes nothing: the 500 for first place stay, the losing panel stays
        // hidden and the result string still tells of the win.
        kit.Results.GameOverF(5, false);
        Assert.False(kit.LoseGui.ActiveSelf);
        Assert.Equal(500, kit.Host.Prefs.GetInt("Money"));
        Assert.StartsWith("mode=racer win", kit.Host.RunResult);
    }

    /// <summary>
    /// NewLevel holds the number of first wins so far, and -1 in a row means the key is not
    /// written. Each first win raises it by one and opens the map of that number: 2 becomes 3 and
    /// opens map 3. From 5 it becomes 6, and as there are five maps, the 0 in that row matches none
    /// in the loop.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 1)]  // the first win ever opens map 1
    [InlineData(2, 3, 3)]
    [InlineData(4, 5, 5)]
    [InlineData(5, 0, 6)]  // the sixth first win opens nothing but still counts
    public void FirstWinOfALevelOpensTheNextMapInOrder(int newLevel, int openedMap, int newLevelAfter)
    {
        var kit = Level(configure: k => k.Results.numLevel = 2, before: k =>
        {
            if (newLevel >= 0) k.Host.Prefs.SetInt("NewLevel", newLevel);
        });
        kit.Results.GameOverF(1, true);
        for (int map = 1; map <= 5; map++)
            Assert.Equal(map == openedMap ? 1 : 0, kit.Host.Prefs.GetInt("OpenLevel" + map));
        Assert.Equal(newLevelAfter, kit.Host.Prefs.GetInt("NewLevel"));
        // The first win is remembered per level under the level's number, here 2, and this mark is
        // what stops a repeat win from unlocking more.
        Assert.Equal(1, kit.Host.Prefs.GetInt("FirstPlay2"));
    }

    [Fact]
    public void WinningALevelAgainUnlocksNothingMore()
    {
        var kit = Level(before: k =>
        {
            k.Host.Prefs.SetInt("FirstPlay0", 1);
            k.Host.Prefs.SetInt("NewLevel", 1);
        });
        kit.Results.GameOverF(1, true);
        Assert.Equal(1, kit.Host.Prefs.GetInt("NewLevel"));
        Assert.False(kit.Host.Prefs.HasKey("OpenLevel2"));
    }

    /// <summary>
    /// Ranks 1 to 3 are stored as they are and a lower number is better, so 3 gives way to 2 but 1
    /// stays against 3. A stored 0 counts as no trophy yet and is replaced, although it is lower
    /// than any rank.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 1)]
    [InlineData(-1, 3, 3)]
    [InlineData(-1, 4, -1)] // fourth place earns no trophy
    [InlineData(1, 3, 1)]   // a worse finish keeps the better trophy
    [InlineData(3, 2, 2)]
    [InlineData(0, 2, 2)]
    public void RacerWinsRecordTheBestTrophy(int stored, int rank, int expected)
    {
        var kit = Level(before: k =>
        {
            if (stored >= 0) k.Host.Prefs.SetInt("Trophy0", stored);
        });
        kit.Results.GameOverF(rank, true);
        Assert.Equal(expected, kit.Host.Prefs.GetInt("Trophy0", -1));
    }

    [Fact]
    public void PoliceWinShowsTheCatchCountPaysThePoliceRewardAndRecordsNoPositionOrTrophy()
    {
        var kit = Level(selectedCar: 1);
        // The marker text shows that the field is not written at all, which a comparison with an
        // empty text could not prove.
        kit.RankOnWin.Text = "untouched";
        kit.Results.GameOverF(2, true);
        Assert.Equal("untouched", kit.RankOnWin.Text);
        Assert.Equal("600", kit.RewardText.Text);
        Assert.False(kit.Host.Prefs.HasKey("Trophy0"));
        Assert.Equal("You caught\noffenders", kit.WinText.Text);
        Assert.Equal("0 of 3", kit.PoliceText.Text); // one racer spawned, none caught yet
        Assert.False(kit.RacerOnlyWidget.ActiveSelf);
        Assert.Contains("police_TestChasewin", kit.Host.Analytics.Sent);
        Assert.Equal("mode=police win rank=2 money=600", kit.Host.RunResult);
    }

    [Fact]
    public void TheEndStopsEveryCarAndThePoliceLights()
    {
        var kit = Level();
        // The destroyed car keeps its place in the static list, so both GameOver and the loop
        // below have to pass over cars that are no longer live.
        kit.Host.Destroy(SpawnManager.gameCars[3]); // a car already gone is skipped
        kit.Lights!.StartFlash();
        kit.Results.GameOverF(1, true);
        foreach (var car in SpawnManager.gameCars.Where(c => c.IsLive()))
        {
            var vc = ChaseKit.Controller(car);
            Assert.Equal((false, 1f), (vc.ControlEnabled, vc.HandbrakeInput));
        }
        Assert.False(kit.Lights!.flashOn);
    }

    [Fact]
    public void APositionWithoutARewardPaysNothingAndSaysSo()
    {
        // Rank 2 needs the second reward, but the array holds one, so the win pays 0 instead of
        // failing on the index.
        var kit = Level(configure: k => k.Results.racerReward = [500]);
        kit.Results.GameOverF(2, true);
        Assert.Equal(0, kit.Host.Prefs.GetInt("Money"));
        Assert.Equal("0", kit.RewardText.Text);
    }

    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(true, false, true, 0)]
    [InlineData(false, true, true, 0)]
    [InlineData(true, true, false, 0)]
    public void TheRatePromptComesUpOnlyWhenPresentEnabledAndDue(bool enabled, bool ready, bool win, int expected)
    {
        RateUs prompt = null!;
        var dialog = new List<SceneObject>();
        var kit = Level(configure: k =>
        {
            var timer = k.Host.CreateObject("Rate Timer").AddComponent<RateUsTimer>();
            // Level runs two frames, enough for a delay of 0.01 seconds to pass but far too few
            // for 600, so the delay decides whether the prompt is due.
            timer.delay = ready ? 0.01f : 600f;
            prompt = k.Host.CreateObject("Rate").AddComponent<RateUs>();
            prompt.dialogRateUs = k.Host.CreateObject("Dialog");
            prompt.dialogRateUs.SetActive(false);
            dialog.Add(prompt.dialogRateUs);
            k.Results.rateUs = prompt;
        });
        // The prompt is created inside the configure hook, so it can be switched off only after
        // Level has returned and before the level ends.
        prompt.Enabled = enabled;
        kit.Results.GameOverF(1, win);
        Assert.Equal(expected == 1, dialog[0].ActiveSelf);
        Assert.Equal(expected, kit.Host.Analytics.Sent.Count(e => e == RateUs.ShowEvent));
    }
}
