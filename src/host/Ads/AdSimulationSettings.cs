using System.Globalization;

namespace Host;

/// <summary>
/// How the simulated ad networks behave: the odds that a request is filled, how long fills take, how long a
/// filled ad stays valid and how long the shown ads run. Read from the host's settings; a value that is not
/// a number is logged and its default used. "AdsAlwaysFill" makes every request fill quickly (scripted runs);
/// "AdsScripted" stops all fills so that tests make them happen on demand.
/// </summary>
public sealed record AdSimulationSettings
{
    public float FillChance { get; init; } = 0.85f;
    public float FillDelayMin { get; init; } = 0.5f;
    public float FillDelayMax { get; init; } = 3f;
    public float RetrySeconds { get; init; } = 8f;
    public float ExpirySeconds { get; init; } = 600f;
    public float InterstitialSeconds { get; init; } = 6f;
    public float CloseAfterSeconds { get; init; } = 3f;
    public float RewardedSeconds { get; init; } = 12f;
    public int RewardAmount { get; init; } = 1;
    public bool Scripted { get; init; }

    /// <summary>Zones of the zone network that pay a reward, as the network's own dashboard would say.</summary>
    public IReadOnlyList<string> RewardedZones { get; init; } = [];

    /// <summary>Placements the video network loads once initialised, and which of them are rewarded.</summary>
    public IReadOnlyList<string> VideoPlacements { get; init; } = [];
    public IReadOnlyList<string> RewardedVideoPlacements { get; init; } = [];
    public string VideoDefaultPlacement { get; init; } = "";

    public static AdSimulationSettings From(Settings settings, Log log)
    {
        bool alwaysFill = Flag(settings, "AdsAlwaysFill", log);
        var s = new AdSimulationSettings
        {
            FillChance = alwaysFill ? 1f : Math.Clamp(Number(settings, "AdsFillChance", 0.85f, log), 0f, 1f),
            FillDelayMin = Math.Max(0f, Number(settings, "AdsFillDelayMin", 0.5f, log)),
            FillDelayMax = Math.Max(0f, Number(settings, "AdsFillDelayMax", 3f, log)),
            RetrySeconds = Math.Max(0.1f, Number(settings, "AdsRetrySeconds", 8f, log)),
            ExpirySeconds = Math.Max(1f, Number(settings, "AdsExpirySeconds", 600f, log)),
            InterstitialSeconds = Math.Max(0.5f, Number(settings, "AdsInterstitialSeconds", 6f, log)),
            CloseAfterSeconds = Math.Max(0f, Number(settings, "AdsCloseAfterSeconds", 3f, log)),
            RewardedSeconds = Math.Max(0.5f, Number(settings, "AdsRewardedSeconds", 12f, log)),
            Scripted = Flag(settings, "AdsScripted", log),
            RewardedZones = List(settings["ZoneAdsRewardedZones"]),
            VideoPlacements = List(settings["VideoAdsPlacements"]),
            RewardedVideoPlacements = List(settings["VideoAdsRewardedPlacements"]),
            VideoDefaultPlacement = settings["VideoAdsDefaultPlacement"],
        };
        if (alwaysFill) s = s with { FillDelayMin = Math.Min(s.FillDelayMin, 0.2f), FillDelayMax = Math.Min(s.FillDelayMax, 0.5f) };
        if (s.FillDelayMax < s.FillDelayMin) s = s with { FillDelayMax = s.FillDelayMin };
        return s;
    }

    private static IReadOnlyList<string> List(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static float Number(Settings settings, string key, float fallback, Log log)
    {
        var text = settings[key];
        if (text == "") return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        log.Error($"setting {key} = \"{text}\" is not a number; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static bool Flag(Settings settings, string key, Log log)
    {
        var text = settings[key];
        if (text == "") return false;
        if (bool.TryParse(text, out var v)) return v;
        log.Error($"setting {key} = \"{text}\" is neither true nor false; using false");
        return false;
    }
}
