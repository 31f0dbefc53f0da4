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
        ["StoreBuild"] = "Default",
        ["VideoAdsAppId"] = "video-ads-demo-app",
        ["ZoneAdsAppId"] = "zone-ads-demo-app",
        ["LocationAdsAppId"] = "location-ads-demo-app",
    };

    private readonly Dictionary<string, string> _values = new(Defaults);

    public string this[string key] => _values.TryGetValue(key, out var v) ? v : "";

    public string PackageIdentifier => this["PackageIdentifier"];
    public string StoreHost => this["StoreHost"];

    public void Set(string key, string value) => _values[key] = value;

    /// <summary>
    /// Defaults overridden by <paramref name="path"/> when it exists. A file that cannot be read or parsed is
    /// logged and ignored; a value that is not text (null, a number) is logged and its default kept.
    /// </summary>
    public static Settings Load(string path, Log log)
    {
        var settings = new Settings();
        Dictionary<string, JsonElement>? values;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return settings;
            values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException || e.IsFileFailure())
        {
            log.Error($"settings file {path} is unreadable ({e.Message}); using the built-in settings");
            return settings;
        }
        foreach (var (key, value) in values ?? new())
        {
            if (value.ValueKind == JsonValueKind.String) settings._values[key] = value.GetString()!;
            else log.Error($"setting \"{key}\" in {path} is {value.ValueKind.ToString().ToLowerInvariant()}, not text; using {Describe(key)}");
        }
        return settings;
    }

    private static string Describe(string key) =>
        Defaults.TryGetValue(key, out var d) ? $"the built-in \"{d}\"" : "nothing (the setting is unknown)";
}
