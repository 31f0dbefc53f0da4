using Host;

namespace Game;

/// <summary>
/// Shows its object only in the build for one store: with <see cref="isAmazon"/> in the Amazon build, without
/// it in the others (and when there is no ad manager to say which build this is). Decides once, at start.
/// </summary>
public sealed class AmazonSwitcher : Component
{
    public bool isAmazon;

    protected override void OnStart()
    {
        var ads = AdsManager.InstanceOf(Host);
        bool amazonBuild = ads != null && ads.market == Market.Amazon;
        Owner.SetActive(isAmazon == amazonBuild);
    }
}
