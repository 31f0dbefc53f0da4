namespace Host;

/// <summary>
/// The one advertisement on screen at a time. In a window the window host draws it as a full-screen card,
/// stops the game beneath and ends it when the player closes it; without a window the ad plays out in
/// frame time and ends watched to the end. Either way the network that showed it hears the outcome.
/// </summary>
public sealed class AdScreen
{
    private readonly List<AdPlayback> _history = new();

    /// <summary>The ad on screen, or null.</summary>
    public AdPlayback? Current { get; private set; }

    /// <summary>Set by the window host: it draws the card and decides when the ad ends.</summary>
    public bool InWindow { get; set; }

    /// <summary>Every ad shown in this run, oldest first.</summary>
    public IReadOnlyList<AdPlayback> History => _history;

    /// <summary>Raised when an ad comes on screen.</summary>
    public event Action<AdPlayback>? Started;

    /// <summary>Puts <paramref name="ad"/> on screen; false when another ad is already there.</summary>
    internal bool Begin(AdPlayback ad)
    {
        if (Current != null) return false;
        Current = ad;
        _history.Add(ad);
        Started?.Invoke(ad);
        return true;
    }

    /// <summary>Lets the ad on screen run for <paramref name="seconds"/> more; without a window it ends by itself when it has run its length.</summary>
    public void Advance(float seconds)
    {
        if (Current == null) return;
        Current.Elapsed = Math.Min(Current.Seconds, Current.Elapsed + Math.Max(0f, seconds));
        if (!InWindow && Current.WatchedToEnd) Finish();
    }

    /// <summary>Closes the ad on screen: watched to the end when it has run its length, else closed early (a skip for a rewarded video).</summary>
    public void Finish()
    {
        var ad = Current;
        if (ad == null) return;
        Current = null;
        ad.End(ad.WatchedToEnd);
    }

    /// <summary>Closes the ad on screen at once as if watched to the end (tests and tools).</summary>
    public void FinishWatched()
    {
        if (Current != null) Current.Elapsed = Current.Seconds;
        Finish();
    }
}
