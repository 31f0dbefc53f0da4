namespace Game;

/// <summary>The rewarded-advertisement side of the ad manager, as the ranking asks for a doubled reward.</summary>
public interface IRewardedAds
{
    void ShowAdsReward(int rewardType);
}
