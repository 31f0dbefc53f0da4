namespace Host;

/// <summary>
/// One advertisement on screen: which network shows it, what kind it is, how long it runs and when it may be
/// closed. The screen ends it either watched to the end or closed early; the network hears which.
/// </summary>
public sealed class AdPlayback
{
    private readonly Action<bool> _done;

    internal AdPlayback(string network, AdKind kind, float seconds, float closeAfterSeconds, int picture, Action<bool> done)
    {
        Network = network;
        Kind = kind;
        Seconds = seconds;
        CloseAfterSeconds = closeAfterSeconds;
        Picture = picture;
        _done = done;
    }

    public string Network { get; }
    public AdKind Kind { get; }
    public float Seconds { get; }

    /// <summary>An interstitial's close button appears this long after it started; a rewarded video can be closed at any time, as a skip.</summary>
    public float CloseAfterSeconds { get; }

    /// <summary>Which of the network's pictures the card shows.</summary>
    public int Picture { get; }

    /// <summary>Seconds shown so far.</summary>
    public float Elapsed { get; internal set; }

    public float Remaining => Math.Max(0f, Seconds - Elapsed);
    public bool WatchedToEnd => Elapsed >= Seconds;
    public bool CanClose => Kind == AdKind.Rewarded || WatchedToEnd || Elapsed >= CloseAfterSeconds;
    public bool Ended { get; private set; }

    internal void End(bool watchedToEnd)
    {
        if (Ended) return;
        Ended = true;
        _done(watchedToEnd);
    }

    public override string ToString() => $"{Kind} of {Network}";
}
