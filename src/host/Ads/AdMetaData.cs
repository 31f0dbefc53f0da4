namespace Host;

/// <summary>A record of values in one category (for example the player's privacy consent) handed to the video network.</summary>
public sealed class AdMetaData
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public AdMetaData(string category) => Category = category;

    public string Category { get; }
    public IReadOnlyDictionary<string, string> Values => _values;

    public void Set(string key, string value) => _values[key] = value;

    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;
}
