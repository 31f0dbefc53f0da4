using Host;

namespace Game;

/// <summary>
/// The ad manager of the first scene; it survives every later scene load. This first version records the
/// consent it was started with; the ad networks plug in behind it.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? Instance { get; private set; }

    public Market market;
    public bool adsEnabled;
    public bool? consent;

    protected override void OnCreate()
    {
        if (Instance.IsLive() && Instance!.Host == Host && Instance != this)
        {
            Destroy(Owner);
            return;
        }
        Instance = this;
        Host.KeepAcrossScenes(Owner);
    }

    public void Init(bool g)
    {
        consent = g;
        adsEnabled = true;
        Log.Info($"ads: started {(g ? "with" : "without")} consent for {market}");
    }

    public bool ShowAds() => false;

    public bool ShowAds(int num) => false;

    public bool ShowAdsReward(int rewardType) => false;

    public void ResetAdsTimer() { }
}
