namespace Host;

/// <summary>
/// The zone network's client: configured with an app id, options and its zones, it fills interstitial
/// requests per zone after a while (or not at all), raises filled, expiring and closed events with the ad's
/// handle, and a reward-granted event when a rewarded zone's ad has been shown. Unconfigured, or asked for a
/// zone it was not configured with, it fills nothing.
/// </summary>
public sealed class ZoneAds
{
    public const string NetworkName = "ZoneAds";
    public const string RewardName = "coins";

    private readonly AdNetworks _owner;
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _requests = new();
    private readonly List<ZoneAd> _shows = new();
    private string[] _zones = [];

    internal ZoneAds(AdNetworks owner) => _owner = owner;

    public event Action<ZoneAd>? AdFilled;
    public event Action<ZoneAd>? AdExpiring;
    public event Action<ZoneAd>? AdClosed;

    /// <summary>Zone id, success, reward name, amount.</summary>
    public event Action<string, bool, string, int>? RewardGranted;

    public string AppId { get; private set; } = "";
    public ZoneAdsOptions? Options { get; private set; }
    public IReadOnlyList<string> Zones => _zones;
    public bool IsConfigured => AppId != "";

    /// <summary>Zone ids of every request, oldest first.</summary>
    public IReadOnlyList<string> Requests => _requests;

    /// <summary>Ads shown so far, oldest first.</summary>
    public IReadOnlyList<ZoneAd> Shows => _shows;

    public void Configure(string appId, ZoneAdsOptions? options, params string[] zoneIds)
    {
        AppId = appId ?? "";
        Options = options;
        _zones = zoneIds.ToArray();
    }

    /// <summary>Asks for an ad of <paramref name="zoneId"/>; a filled ad arrives later through <see cref="AdFilled"/>.</summary>
    public void RequestInterstitial(string zoneId)
    {
        _requests.Add(zoneId);
        if (!IsConfigured || !_zones.Contains(zoneId) || _owner.Simulation.Scripted || !_pending.Add(zoneId)) return;
        _owner.After(_owner.FillDelay(), () =>
        {
            _pending.Remove(zoneId);
            if (_owner.DrawFill()) Fill(zoneId);
            else _owner.Log.Info($"zone ads: no ad to fill zone \"{zoneId}\"");
        });
    }

    /// <summary>Fills an ad of <paramref name="zoneId"/> now and raises the filled event (also for scripted tests).</summary>
    public ZoneAd Fill(string zoneId)
    {
        var ad = new ZoneAd(zoneId, _owner.Simulation.RewardedZones.Contains(zoneId), _owner.Clock + _owner.Simulation.ExpirySeconds);
        _owner.Post(() => AdFilled?.Invoke(ad));
        if (!_owner.Simulation.Scripted)
            _owner.After(_owner.Simulation.ExpirySeconds, () =>
            {
                if (!ad.Shown && !ad.Expired) Expire(ad);
            });
        return ad;
    }

    /// <summary>Lets <paramref name="ad"/> expire now and raises the expiring event.</summary>
    public void Expire(ZoneAd ad)
    {
        ad.Expired = true;
        _owner.Post(() => AdExpiring?.Invoke(ad));
    }

    /// <summary>Shows a filled ad; a handle already shown or expired shows nothing.</summary>
    public void Show(ZoneAd ad)
    {
        if (ad.Shown || ad.Expired)
        {
            _owner.Log.Info($"zone ads: the {ad} was {(ad.Shown ? "shown already" : "expired")}; nothing to show");
            return;
        }
        var sim = _owner.Simulation;
        var kind = ad.Rewarded ? AdKind.Rewarded : AdKind.Interstitial;
        float seconds = ad.Rewarded ? sim.RewardedSeconds : sim.InterstitialSeconds;
        var playback = new AdPlayback(NetworkName, kind, seconds, sim.CloseAfterSeconds, _owner.DrawPicture(), watched => Ended(ad, watched));
        if (!_owner.Screen.Begin(playback)) return;
        ad.Shown = true;
        _shows.Add(ad);
    }

    private void Ended(ZoneAd ad, bool watched)
    {
        if (ad.Rewarded) RaiseRewardGranted(ad.ZoneId, watched, RewardName, _owner.Simulation.RewardAmount);
        RaiseClosed(ad);
    }

    public void RaiseRewardGranted(string zoneId, bool success, string name, int amount) =>
        _owner.Post(() => RewardGranted?.Invoke(zoneId, success, name, amount));

    public void RaiseClosed(ZoneAd ad) => _owner.Post(() => AdClosed?.Invoke(ad));
}
