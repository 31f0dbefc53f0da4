using System.Text.Json;

namespace Host;

/// <summary>
/// Values that belong to a build or a deployment rather than to a level designer: the app's package
/// identifier, the store's host and which store the build is for, the ad networks' ids. Built-in defaults,
/// overridden by a "settings.json" object of string values in the data folder.
/// </summary>
public sealed class Settings
{
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>
    {
        ["PackageIdentifier"] = "com.smallstudio.streetchase",
        ["StoreHost"] = "store.example.com",
        // The store this build is for: GooglePlay, Amazon or AppStore.
        ["StoreBuild"] = "GooglePlay",

        // Ad networks: the video network's game id and placements, the zone network's app, interstitial and
        // rewarded zone ids for each store, the location network's app id.
        ["VideoAdsGameId"] = "video-ads-demo-game",
        ["VideoAdsDefaultPlacement"] = "video",
        ["VideoAdsRewardPlacement"] = "rewardedVideo",
        ["VideoAdsPlacements"] = "video,rewardedVideo",
        ["VideoAdsRewardedPlacements"] = "rewardedVideo",
        ["ZoneAdsAppId_GP"] = "zone-app-gp",
        ["ZoneAdsZone_GP"] = "zone-interstitial-gp",
        ["ZoneAdsRewardZone_GP"] = "zone-rewarded-gp",
        ["ZoneAdsAppId_Amazon"] = "zone-app-amazon",
        ["ZoneAdsZone_Amazon"] = "zone-interstitial-amazon",
        ["ZoneAdsRewardZone_Amazon"] = "zone-rewarded-amazon",
        ["ZoneAdsAppId_AppStore"] = "zone-app-appstore",
        ["ZoneAdsZone_AppStore"] = "zone-interstitial-appstore",
        ["ZoneAdsRewardZone_AppStore"] = "zone-rewarded-appstore",
        ["ZoneAdsRewardedZones"] = "zone-rewarded-gp,zone-rewarded-amazon,zone-rewarded-appstore",
        ["LocationAdsAppId"] = "location-ads-demo-app",

        // Ad pacing: seconds between paced interstitials; "true" shows no paced interstitials at all.
        ["DelayBetweenAds"] = "60",
        ["AdsTest"] = "false",

        // The simulated ad networks: odds and delays of fills, how long ads stay valid and run.
        ["AdsFillChance"] = "0.85",
        ["AdsFillDelayMin"] = "0.5",
        ["AdsFillDelayMax"] = "3",
        ["AdsRetrySeconds"] = "8",
        ["AdsExpirySeconds"] = "600",
        ["AdsInterstitialSeconds"] = "6",
        ["AdsCloseAfterSeconds"] = "3",
        ["AdsRewardedSeconds"] = "12",
        ["AdsAlwaysFill"] = "false",

        // The window: frames per second to stop at (0 draws as fast as the machine can) and whether the
        // frame-rate read-out shows from the start (the F3 key switches it, and the player's choice is kept).
        ["FrameRateCap"] = "60",
        ["ShowFrameRate"] = "false",

        // The player's own settings, changed on the settings screen and written back to the file.
        ["SoundVolume"] = "1",
        ["MusicVolume"] = "0.7",
        ["Fullscreen"] = "false",
    };

    public const int MaxFrameRateCap = 1000;

    /// <summary>
    /// The "FrameRateCap" setting: 0 (uncapped) to <see cref="MaxFrameRateCap"/>, or null when the value is
    /// not a whole number in that range.
    /// </summary>
    public int? FrameRateCap =>
        int.TryParse(this["FrameRateCap"], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int cap)
        && cap is >= 0 and <= MaxFrameRateCap ? cap : null;

    /// <summary>The "ShowFrameRate" setting: true or false, or null when it is neither.</summary>
    public bool? ShowFrameRate => bool.TryParse(this["ShowFrameRate"], out bool show) ? show : null;

    private readonly Dictionary<string, string> _values = new(Defaults);
    // What the file holds or the player changed: only these are written back, so later defaults still apply.
    private readonly Dictionary<string, string> _overrides = new();
    private string? _path;
    private Log? _log;
    private bool _fileUnreadable;

    public string this[string key] => _values.TryGetValue(key, out var v) ? v : "";

    public string PackageIdentifier => this["PackageIdentifier"];
    public string StoreHost => this["StoreHost"];

    public void Set(string key, string value)
    {
        _values[key] = value;
        _overrides[key] = value;
    }

    /// <summary>
    /// A value for this run only, such as one given on the command line: it is used like any other but never
    /// written back, so the next run has what the file holds again.
    /// </summary>
    public void SetForThisRun(string key, string value) => _values[key] = value;

    /// <summary>A number setting, or <paramref name="fallback"/> when it is missing or not a number.</summary>
    public float GetFloat(string key, float fallback) =>
        float.TryParse(this[key], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : fallback;

    public void SetFloat(string key, float value) => Set(key, value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));

    public bool GetBool(string key, bool fallback) => bool.TryParse(this[key], out var v) ? v : fallback;

    public void SetBool(string key, bool value) => Set(key, value ? "true" : "false");

    /// <summary>
    /// Writes the values the file held and the ones changed since into the file they were loaded from (none
    /// for settings made in memory). The write replaces the file in one step, so a crash leaves the old or the
    /// new file; a file that could not be read is first kept beside it. False, with a log line, on failure.
    /// </summary>
    public bool Save()
    {
        if (_path == null) return true;
        try
        {
            if (_fileUnreadable && File.Exists(_path)) File.Copy(_path, _path + ".unreadable", overwrite: true);
            _fileUnreadable = false;
            var json = JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, string>(_overrides), new JsonSerializerOptions { WriteIndented = true });
            FileErrors.WriteReplacing(_path, _path + ".tmp", json);
            return true;
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            _log?.Error($"settings not saved to {_path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Defaults overridden by <paramref name="path"/> when it exists. A file that cannot be read or parsed is
    /// logged and ignored; a value that is not text (null, a number) is logged and its default kept.
    /// </summary>
    public static Settings Load(string path, Log log)
    {
        var settings = new Settings { _path = path, _log = log };
        Dictionary<string, JsonElement>? values;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return settings;
            values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException || e.IsFileFailure())
        {
            settings._fileUnreadable = true;
            settings._overrides.Clear();
            foreach (var (key, value) in Defaults) settings._values[key] = value;
            log.Error($"settings file {path} is unreadable ({e.Message}); using the built-in settings");
            return settings;
        }
        foreach (var (key, value) in values ?? new())
        {
            if (value.ValueKind == JsonValueKind.String) settings._values[key] = settings._overrides[key] = value.GetString()!;
            else log.Error($"setting \"{key}\" in {path} is {value.ValueKind.ToString().ToLowerInvariant()}, not text; using {Describe(key)}");
        }
        return settings;
    }

    private static string Describe(string key) =>
        Defaults.TryGetValue(key, out var d) ? $"the built-in \"{d}\"" : "nothing (the setting is unknown)";
}
