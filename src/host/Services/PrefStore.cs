namespace Host;

/// <summary>Thrown when the store refuses a write (an empty key or a value too long to keep).</summary>
public sealed class PrefStoreRefusedException(string message) : Exception(message);

/// <summary>
/// The persistent key-value store: one 32-bit int, float or string per case-sensitive key. Reads name a
/// default returned when the key is absent. Every write takes effect at once and is persisted by the
/// concrete store. A read of a key that holds another kind of value returns the default.
/// </summary>
public abstract class PrefStore
{
    /// <summary>Strings longer than this are refused, so one runaway value cannot bloat every save.</summary>
    public const int MaxStringLength = 1 << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _kindMismatchLogged = new(StringComparer.Ordinal);

    protected PrefStore(Log log) => Log = log;

    public Log Log { get; }
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// Why the latest changes are not on disk (the file could not be read at start, or the last write
    /// failed), or null when everything is saved. Shown to the player, who would otherwise lose progress unawares.
    /// </summary>
    public string? SaveProblem { get; protected set; }

    public int GetInt(string key, int defaultValue = 0) => Read(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Read(key, defaultValue);

    private T Read<T>(string key, T defaultValue)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is T typed) return typed;
        if (_kindMismatchLogged.Add(key))
            Log.Error($"saved \"{key}\" holds {KindOf(v)} {v}, not {KindOf(defaultValue!)}; reading the default {defaultValue}");
        return defaultValue;
    }

    private static string KindOf(object value) => value switch { int => "an int", float => "a float", _ => "a string" };

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxStringLength)
            throw new PrefStoreRefusedException($"value for \"{key}\" is {value.Length} characters, over {MaxStringLength}");
        Put(key, value);
    }

    /// <summary>Erases every key at once.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        Persist();
    }

    private void Put(string key, object value)
    {
        if (string.IsNullOrEmpty(key)) throw new PrefStoreRefusedException("a preference key cannot be empty");
        if (_values.TryGetValue(key, out var old))
        {
            if (old.Equals(value)) return;
            if (old.GetType() != value.GetType()) KeepReplacedValue(key, old, value);
        }
        _values[key] = value;
        Persist();
    }

    /// <summary>
    /// A write of one kind over a value of another (an int "Money" over a string one a hand edit left):
    /// the old value is logged, and the file store keeps a copy of the file as it was.
    /// </summary>
    protected virtual void KeepReplacedValue(string key, object old, object value) =>
        Log.Error($"saved \"{key}\" held {KindOf(old)} {old}; it is replaced by {KindOf(value)} {value}");

    /// <summary>Tries again to write what a failed write left in memory; true when everything is saved.</summary>
    public virtual bool Flush() => SaveProblem == null;

    /// <summary>Every key and value as they stand, for persisting (read it, do not keep it).</summary>
    protected IReadOnlyDictionary<string, object> Snapshot() => _values;

    protected void LoadValue(string key, object value) => _values[key] = value;

    /// <summary>Keeps the current values; called after every change.</summary>
    protected abstract void Persist();
}

/// <summary>A store that lives in memory only: for tests and for runs that must not touch saved data.</summary>
public sealed class MemoryPrefStore : PrefStore
{
    public MemoryPrefStore(Log? log = null) : base(log ?? new Log()) { }

    public int PersistCount { get; private set; }

    protected override void Persist() => PersistCount++;
}
