namespace Host;

/// <summary>App options handed to the zone network when it is configured: orientation and privacy values.</summary>
public sealed record ZoneAdsOptions
{
    public AdOrientation AdOrientation { get; init; } = AdOrientation.All;
    public bool GdprRequired { get; init; }
    public string GdprConsentString { get; init; } = "";
}
