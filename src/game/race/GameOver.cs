using System.Globalization;
using Host;

namespace Game;

/// <summary>
/// Ends a level once and pays out: stops every car and the police lights, writes the headline, reports
/// the outcome, shows the win or lose screen, pays the reward for the position into the saved money and
/// unlocks the next map on the first win of this level. A rewarded advertisement can double the payment.
/// </summary>
public sealed class GameOver : Component
{
    public int numLevel;
    public SceneObject? winGUI;
    public SceneObject? loseGUI;
    public UiText? playerRankGameOver;
    public RateUs? rateUs;
    public int[] racerReward = [];
    public int[] policeReward = [];
    public UiText? playerRewardedText;
    public SceneObject? rewardedButton;
    public bool finish;
    public int earnedMoney;

    public const string MoneyKey = "Money";
    public const string NewLevelKey = "NewLevel";
    public const string DoubleRewardEvent = "Get Double Reward";
    private const int UnlockableMaps = 5;
    private const int TrophyNone = 0;
    private const int TrophyUnset = 5; // read default: worse than any trophy, so the first one is always kept

    public static string FirstPlayKey(int level) => "FirstPlay" + level.ToString(CultureInfo.InvariantCulture);
    public static string OpenLevelKey(int map) => "OpenLevel" + map.ToString(CultureInfo.InvariantCulture);
    public static string TrophyKey(int level) => "Trophy" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Ends the level with the player's 1-based <paramref name="rank"/>; only the first call of a level counts.</summary>
    public void GameOverF(int rank, bool win)
    {
        if (finish) return;
        finish = true;
        StopCars();
        Host.FindFirst<PoliceFlasher>()?.StopFlash();
        UIManager.Instance?.GameOverText(win, rank == 1);
        bool police = SpawnManager.PoliceChaseInThisScene;
        string prefix = police ? "police_" : "racer_";
        if (!win)
        {
            Host.Analytics.Event(prefix + Host.Scenes.ActiveName + "_lose");
            loseGUI?.SetActive(true);
            ReportResult(police, win, rank);
            return;
        }
        winGUI?.SetActive(true);
        if (!police && playerRankGameOver != null) playerRankGameOver.Text = Number(rank);
        Host.Analytics.Event(prefix + Host.Scenes.ActiveName + "win");
        earnedMoney = RewardFor(police ? policeReward : racerReward, rank);
        if (playerRewardedText != null) playerRewardedText.Text = Number(earnedMoney);
        AddMoney(earnedMoney);
        MaybeAskForRating();
        UnlockNextMapOnFirstWin();
        if (!police) RecordTrophy(rank);
        ReportResult(police, win, rank);
    }

    /// <summary>The chase level's cars and, in a lap race, the whole grid, and the traffic: the race is over for everyone.</summary>
    private void StopCars()
    {
        Host.FindFirst<SpawnPoints>()?.StopAll();
        Stop(SpawnManager.gameCars);
        Host.FindFirst<TrafficManager>()?.StopMove();
    }

    /// <summary>
    /// Pulls the handbrake on every live car of <paramref name="cars"/> and takes its controls away; a rival
    /// close behind the player's car first pulls aside (<see cref="PullAside"/>), so it does not come to rest
    /// against the player's car or in front of the camera.
    /// </summary>
    public static void Stop(List<SceneObject> cars)
    {
        foreach (var car in cars)
        {
            if (!car.IsLive()) continue;
            if (VehicleRegistry.Of(car.Host).PlayerVehicle is { } player && PullAside.TryStart(car, player.Owner)) continue;
            var vc = car.GetComponent<VehicleController>();
            if (vc == null) continue;
            vc.HandbrakeInput = 1f;
            vc.ControlEnabled = false;
        }
    }

    private int RewardFor(int[] rewards, int rank)
    {
        if (rank >= 1 && rank <= rewards.Length) return rewards[rank - 1];
        Log.Error($"no reward for position {rank} in level {numLevel} (the table has {rewards.Length}); paying nothing");
        return 0;
    }

    private void MaybeAskForRating()
    {
        if (rateUs == null || !rateUs.Enabled) return;
        var timer = RateUsTimer.InstanceOf(Host);
        if (timer != null && timer.ready) rateUs.ShowDialog();
    }

    /// <summary>Maps open in a fixed order, one for each level won for the first time, whichever level it was.</summary>
    private void UnlockNextMapOnFirstWin()
    {
        string firstPlay = FirstPlayKey(numLevel);
        if (Prefs.GetInt(firstPlay, 0) != 0) return;
        int n = Prefs.GetInt(NewLevelKey, 0);
        if (n >= 0 && n < UnlockableMaps) Prefs.SetInt(OpenLevelKey(n + 1), 1);
        Prefs.SetInt(NewLevelKey, n + 1);
        Prefs.SetInt(firstPlay, 1);
    }

    /// <summary>
    /// The first three places earn trophies 1 to 3 (first place the first picture). The best one stays:
    /// a worse finish never replaces a better trophy.
    /// </summary>
    private void RecordTrophy(int rank)
    {
        if (rank < 1 || rank > 3) return;
        string key = TrophyKey(numLevel);
        int stored = Prefs.GetInt(key, TrophyUnset);
        if (stored == TrophyNone || rank < stored) Prefs.SetInt(key, rank);
    }

    /// <summary>Adds <paramref name="money"/> to the saved balance.</summary>
    public void AddMoney(int money) =>
        Prefs.SetInt(MoneyKey, PlayerMoneyNew.AddSaturating(Prefs.GetInt(MoneyKey, 0), money));

    /// <summary>Pays the reward a second time; the button goes away so this happens once per level.</summary>
    public void DoubleReward()
    {
        Host.Analytics.Event(DoubleRewardEvent);
        if (playerRewardedText != null) playerRewardedText.Text = Number(2 * earnedMoney);
        AddMoney(earnedMoney);
        rewardedButton?.SetActive(false);
    }

    private void ReportResult(bool police, bool win, int rank)
    {
        string mode = police ? "police" : "racer";
        string outcome = win ? "win" : "lose";
        Host.RunResult = $"mode={mode} {outcome} rank={Number(rank)} money={Number(win ? earnedMoney : 0)}";
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
