using System.Runtime.CompilerServices;

namespace Host;

/// <summary>
/// The host's three ad-network clients and the screen they show ads on, one set per host. Their fills,
/// expiries and results are simulated: delays and odds come from the settings, draws from a random
/// sequence seeded by the run's seed. Every event they raise is queued and delivered on the frame thread,
/// in the routine phase of the next frame, never from inside a call the game made.
/// </summary>
public sealed class AdNetworks : IFrameService
{
    private static readonly ConditionalWeakTable<GameHost, AdNetworks> PerHost = new();
    private readonly List<(double DueAt, Action Call)> _timers = new();
    private List<Action> _events = new();
    private List<Action> _delivering = new();

    private AdNetworks(GameHost host)
    {
        Log = host.Log;
        Simulation = AdSimulationSettings.From(host.Settings, host.Log);
        Random = new GameRandom(unchecked(host.Random.Seed * 7919 + 17));
        Video = new VideoAds(this, host.Settings["VideoAdsGameId"]);
        Zone = new ZoneAds(this);
        Location = new LocationAds(this, host.Settings["LocationAdsAppId"]);
        host.AddFrameService(this);
    }

    /// <summary>The clients of <paramref name="host"/>, made on first use from its settings and seed.</summary>
    public static AdNetworks Of(GameHost host) => PerHost.GetValue(host, static h => new AdNetworks(h));

    public VideoAds Video { get; }
    public ZoneAds Zone { get; }
    public LocationAds Location { get; }
    public AdScreen Screen { get; } = new();
    public AdSimulationSettings Simulation { get; }

    internal Log Log { get; }
    internal GameRandom Random { get; }

    /// <summary>Real seconds of frames seen by the networks: their clock for fill delays and expiry.</summary>
    public double Clock { get; private set; }

    /// <summary>Events waiting for the next frame.</summary>
    public int PendingEvents => _events.Count;

    internal void Post(Action raise) => _events.Add(raise);

    internal void After(float seconds, Action call) => _timers.Add((Clock + seconds, call));

    /// <summary>A fill delay drawn from the settings' range.</summary>
    internal float FillDelay() => Random.Range(Simulation.FillDelayMin, Simulation.FillDelayMax);

    /// <summary>Whether a request is filled, drawn with the settings' odds.</summary>
    internal bool DrawFill() => Simulation.FillChance >= 1f || Random.Value < Simulation.FillChance;

    internal int DrawPicture() => Random.Range(0, 4);

    void IFrameService.Update(float unscaledDelta)
    {
        Clock += unscaledDelta;
        RunDueTimers();
        if (!Screen.InWindow) Screen.Advance(unscaledDelta);
        DeliverEvents();
    }

    private void RunDueTimers()
    {
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].DueAt > Clock + Wait.Tolerance) continue;
            var call = _timers[i].Call;
            _timers.RemoveAt(i--);
            call();
        }
    }

    private void DeliverEvents()
    {
        if (_events.Count == 0) return;
        (_events, _delivering) = (_delivering, _events);
        foreach (var raise in _delivering)
        {
            try
            {
                raise();
            }
            catch (Exception e)
            {
                Log.Error($"an ad event handler failed: {e}");
            }
        }
        _delivering.Clear();
    }
}
