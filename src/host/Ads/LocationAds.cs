/*
 * Caching and showing each run through one private method keyed by ad kind and location, so a
 * location can hold an interstitial and a rewarded video independently. A cache request starts a
 * timer on the owning AdNetworks, and when it falls due a draw decides whether the key becomes
 * cached. Showing needs a cached key and a free screen; the playback's callback then leads to
 * Ended, which queues the outcome events. Handlers run when the owner delivers its queue, not
 * inside the call that showed or closed the ad.
 */
namespace Host;

/// <summary>
/// The location network's client: caches interstitials and rewarded videos per location, shows a cached one
/// once, and raises closed and dismissed events for interstitials, completed and dismissed events for
/// rewarded videos (completed only when watched to the end). Without an app id it caches nothing.
/// </summary>
public sealed class LocationAds
{
    public const string NetworkName = "LocationAds";
    public const string DefaultLocation = "Default";

    private readonly AdNetworks _owner;
    private readonly HashSet<(AdKind, string)> _cached = new();
    /// <summary>
    /// Keys whose fill timer is still running; a key leaves when the timer fires, whether or not
    /// the draw fills it.
    /// </summary>
    private readonly HashSet<(AdKind, string)> _caching = new();
    /// <summary>
    /// Records each request, including those Cache then ignores.
    /// </summary>
    private readonly List<(AdKind Kind, string Location)> _cacheRequests = new();
    private readonly List<(AdKind Kind, string Location)> _shows = new();

    internal LocationAds(AdNetworks owner, string appId)
    {
        _owner = owner;
        AppId = appId;
    }

    /// <summary>Location and reward amount.</summary>
    public event Action<string, int>? RewardedVideoCompleted;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? RewardedVideoDismissed;
    public event Action<string>? InterstitialClosed;

    public string AppId { get; }

    /// <summary>Whether the player allowed personal data to be used; null until the game says.</summary>
    public bool? PersonalDataAllowed { get; private set; }

    public IReadOnlyList<(AdKind Kind, string Location)> CacheRequests => _cacheRequests;
    public IReadOnlyList<(AdKind Kind, string Location)> Shows => _shows;

    public void SetPersonalDataAllowed(bool allowed) => PersonalDataAllowed = allowed;

    public void CacheInterstitial(string location) => Cache(AdKind.Interstitial, location);

    public void CacheRewardedVideo(string location) => Cache(AdKind.Rewarded, location);

    public bool HasInterstitial(string location) => _cached.Contains((AdKind.Interstitial, location));

    public bool HasRewardedVideo(string location) => _cached.Contains((AdKind.Rewarded, location));

    public void ShowInterstitial(string location) => Show(AdKind.Interstitial, location);

    public void ShowRewardedVideo(string location) => Show(AdKind.Rewarded, location);

    /// <summary>Puts an ad of <paramref name="kind"/> in the cache now (scripted tests).</summary>
    public void MakeCached(AdKind kind, string location)
    {
        // With the key gone, a fill timer still pending for it returns before drawing the odds.
        _caching.Remove((kind, location));
        _cached.Add((kind, location));
    }

    /// <summary>
    /// The event field is read at delivery, so a handler added after this call but before delivery
    /// is still called.
    /// </summary>
    public void RaiseRewardedVideoCompleted(string location, int reward) => _owner.Post(() => RewardedVideoCompleted?.Invoke(location, reward));

    public void RaiseInterstitialDismissed(string location) => _owner.Post(() => InterstitialDismissed?.Invoke(location));

    public void RaiseRewardedVideoDismissed(string location) => _owner.Post(() => RewardedVideoDismissed?.Invoke(location));

    public void RaiseInterstitialClosed(string location) => _owner.Post(() => InterstitialClosed?.Invoke(location));

    private void Cache(AdKind kind, string location)
    {
        _cacheRequests.Add((kind, location));
        var key = (kind, location);
        // Add comes last because it also marks the key as pending: two requests for "Default"
        // before the fill record two entries but start one timer.
        if (AppId == "" || _owner.Simulation.Scripted || _cached.Contains(key) || !_caching.Add(key)) return;
        _owner.After(_owner.FillDelay(), () =>
        {
            if (!_caching.Remove(key)) return;
            // An unfilled key ends up in neither set, so a later Cache call can try again.
            if (_owner.DrawFill()) _cached.Add(key);
            else _owner.Log.Info($"location ads: nothing to cache at \"{location}\"");
        });
    }

    private void Show(AdKind kind, string location)
    {
        var key = (kind, location);
        if (!_cached.Contains(key))
        {
            _owner.Log.Info($"location ads: no {kind} cached at \"{location}\"");
            return;
        }
        var sim = _owner.Simulation;
        float seconds = kind == AdKind.Rewarded ? sim.RewardedSeconds : sim.InterstitialSeconds;
        var playback = new AdPlayback(NetworkName, kind, seconds, sim.CloseAfterSeconds, _owner.DrawPicture(), watched => Ended(kind, location, watched));
        // A busy screen refuses the ad; returning before the removal keeps it cached for a later
        // show.
        if (!_owner.Screen.Begin(playback)) return;
        _cached.Remove(key);
        _shows.Add((kind, location));
    }

    private void Ended(AdKind kind, string location, bool watched)
    {
        if (kind == AdKind.Interstitial)
        {
            RaiseInterstitialClosed(location);
            RaiseInterstitialDismissed(location);
            return;
        }
        // Completed is queued before dismissed, so reward handlers run first. A 12-second video
        // closed after 5 seconds raises only dismissed.
        if (watched) RaiseRewardedVideoCompleted(location, _owner.Simulation.RewardAmount);
        RaiseRewardedVideoDismissed(location);
    }
}
