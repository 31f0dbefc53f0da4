namespace Host;

/// <summary>
/// The video network's client: takes a consent record, is initialised with its game id, then loads its
/// placements; a ready placement can be shown once, with a result callback for rewarded videos, and loads
/// again after it was shown. Uninitialised, nothing is ever ready.
/// </summary>
public sealed class VideoAds
{
    public const string NetworkName = "VideoAds";

    private readonly AdNetworks _owner;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly List<AdMetaData> _metaData = new();
    private readonly List<string> _shows = new();
    private AdPlayback? _showing;

    internal VideoAds(AdNetworks owner, string gameId)
    {
        _owner = owner;
        GameId = gameId;
    }

    /// <summary>The game id this client was configured with.</summary>
    public string GameId { get; }

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<AdMetaData> MetaData => _metaData;

    /// <summary>Placements shown so far, oldest first.</summary>
    public IReadOnlyList<string> Shows => _shows;

    /// <summary>The placement the network shows when none is named.</summary>
    public string DefaultPlacement => _owner.Simulation.VideoDefaultPlacement;

    public bool IsShowing => _showing is { Ended: false };

    public void SetMetaData(AdMetaData metaData) => _metaData.Add(metaData);

    public void Initialize(string gameId)
    {
        if (IsInitialized) return;
        if (string.IsNullOrEmpty(gameId))
        {
            _owner.Log.Error("video ads: no game id to initialise with; no video ads this run");
            return;
        }
        IsInitialized = true;
        foreach (var placement in _owner.Simulation.VideoPlacements) Load(placement);
        if (DefaultPlacement != "") Load(DefaultPlacement);
    }

    /// <summary>Whether the default placement has a video ready.</summary>
    public bool IsReady() => IsReady(DefaultPlacement);

    public bool IsReady(string placement) => IsInitialized && _ready.Contains(placement);

    /// <summary>Shows a ready placement; <paramref name="onResult"/> hears how it ended (failed when nothing could be shown).</summary>
    public void Show(string placement, Action<ShowResult>? onResult = null)
    {
        if (!IsReady(placement))
        {
            _owner.Log.Info($"video ads: placement \"{placement}\" is not ready");
            if (onResult != null) _owner.Post(() => onResult(ShowResult.Failed));
            return;
        }
        var sim = _owner.Simulation;
        var kind = sim.RewardedVideoPlacements.Contains(placement) ? AdKind.Rewarded : AdKind.Interstitial;
        float seconds = kind == AdKind.Rewarded ? sim.RewardedSeconds : sim.InterstitialSeconds;
        var ad = new AdPlayback(NetworkName, kind, seconds, sim.CloseAfterSeconds, _owner.DrawPicture(),
            watched => Ended(placement, watched, onResult));
        if (!_owner.Screen.Begin(ad))
        {
            if (onResult != null) _owner.Post(() => onResult(ShowResult.Failed));
            return;
        }
        _ready.Remove(placement);
        _shows.Add(placement);
        _showing = ad;
    }

    private void Ended(string placement, bool watched, Action<ShowResult>? onResult)
    {
        _showing = null;
        if (onResult != null) _owner.Post(() => onResult(watched ? ShowResult.Finished : ShowResult.Skipped));
        Load(placement);
    }

    /// <summary>Makes <paramref name="placement"/> ready now (scripted tests).</summary>
    public void MakeReady(string placement)
    {
        _loading.Remove(placement);
        _ready.Add(placement);
    }

    private void Load(string placement)
    {
        if (_owner.Simulation.Scripted || _ready.Contains(placement) || !_loading.Add(placement)) return;
        _owner.After(_owner.FillDelay(), () =>
        {
            if (!_loading.Remove(placement)) return;
            if (_owner.DrawFill())
            {
                _ready.Add(placement);
                return;
            }
            _owner.After(_owner.Simulation.RetrySeconds, () => Load(placement));
        });
    }
}
