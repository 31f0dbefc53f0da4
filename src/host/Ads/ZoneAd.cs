namespace Host;

/// <summary>
/// The zone network's handle of one filled ad. The game reads its zone id and hands it back to show it; a
/// handle that was shown or has expired shows nothing.
/// </summary>
public sealed class ZoneAd
{
    internal ZoneAd(string zoneId, bool rewarded, double expiresAt)
    {
        ZoneId = zoneId;
        Rewarded = rewarded;
        ExpiresAt = expiresAt;
    }

    public string ZoneId { get; }
    public bool Rewarded { get; }
    public bool Shown { get; internal set; }
    public bool Expired { get; internal set; }
    internal double ExpiresAt { get; }

    public override string ToString() => $"zone ad of \"{ZoneId}\"";
}
