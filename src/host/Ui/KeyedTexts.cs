namespace Host;

/// <summary>
/// Texts made from a key (a number shown on screen, say) and kept, so a value that comes round again costs
/// no new string and the renderer finds the same text it has already laid out. When more than
/// <see cref="Capacity"/> keys have been seen the kept texts are dropped and made again as needed.
/// </summary>
public sealed class KeyedTexts<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, string> _texts = new();
    private readonly Func<TKey, string> _make;

    public KeyedTexts(Func<TKey, string> make, int capacity = 1024)
    {
        _make = make;
        Capacity = Math.Max(1, capacity);
    }

    public int Capacity { get; }

    public string Get(TKey key)
    {
        if (_texts.TryGetValue(key, out var text)) return text;
        if (_texts.Count >= Capacity) _texts.Clear();
        text = _make(key);
        _texts[key] = text;
        return text;
    }
}
