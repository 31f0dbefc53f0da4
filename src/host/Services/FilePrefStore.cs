using System.Globalization;
using System.Text.Json;

namespace Host;

/// <summary>
/// A store kept in one JSON file. Every change rewrites the file atomically: the whole store goes to a
/// temporary file beside it, which is flushed to disk and renamed over the old file, so a crash or kill
/// at any moment leaves the old file or the new one, never a broken one. A file that cannot be parsed is
/// moved aside (kept for inspection), logged, and replaced by an empty store. No file-system failure
/// leaves this class: a file that exists but cannot be read, or a damaged one that cannot be moved aside,
/// keeps the run in memory only, so that file is never overwritten; a failed write is logged once and
/// tried again with the next change or <see cref="Flush"/>.
/// </summary>
public sealed class FilePrefStore : PrefStore
{
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    private readonly string _tempPath;
    private bool _memoryOnly;
    private bool _writeFailureLogged;

    /// <param name="memoryOnly">Never write (the data folder is read-only or another copy of the game holds it): the file is only read.</param>
    public FilePrefStore(string path, Log log, bool memoryOnly = false) : base(log)
    {
        FilePath = Path.GetFullPath(path);
        _tempPath = FilePath + ".tmp";
        if (!memoryOnly) MakeFolder();
        Load();
        if (memoryOnly && !_memoryOnly) KeepInMemory("the data folder cannot be written");
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved, when that happened at load.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when this run never writes the file (it could not be read, or the folder cannot be written).</summary>
    public bool MemoryOnly => _memoryOnly;

    private void MakeFolder()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            // Writes will fail and say so; reading finds nothing.
            Log.Error($"the folder for saved preferences at {FilePath} could not be made ({e.Message})");
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            KeepInMemory($"{FilePath} could not be read ({e.Message})");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(WithoutUtf8Mark(bytes));
            // Read every entry before keeping any, so a file broken half-way loads nothing from it.
            var entries = doc.RootElement.EnumerateObject().Select(ReadEntry).ToList();
            foreach (var (key, value) in entries) LoadValue(key, value);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            MoveAside(e.Message);
        }
    }

    // Editors put a byte-order mark before UTF-8 text; the JSON reader refuses it, the file is fine.
    private static ReadOnlyMemory<byte> WithoutUtf8Mark(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Utf8Mark) ? bytes.AsMemory(Utf8Mark.Length) : bytes;

    private static (string Key, object Value) ReadEntry(JsonProperty entry)
    {
        var value = entry.Value;
        if (value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"key \"{entry.Name}\" is not a typed value");
        if (value.TryGetProperty("int", out var i)) return (entry.Name, i.GetInt32());
        if (value.TryGetProperty("float", out var f)) return (entry.Name, ReadFloat(f));
        if (value.TryGetProperty("string", out var s)) return (entry.Name, s.GetString() ?? "");
        throw new InvalidDataException($"key \"{entry.Name}\" has no int, float or string value");
    }

    private static float ReadFloat(JsonElement e) =>
        e.ValueKind == JsonValueKind.String
            ? float.Parse(e.GetString()!, CultureInfo.InvariantCulture) // NaN and infinities are kept as text
            : e.GetSingle();

    private string AsidePath(string label)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.{label}-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.{label}-{stamp}-{n}";
        return aside;
    }

    private void MoveAside(string reason)
    {
        var aside = AsidePath("unreadable");
        try
        {
            File.Move(FilePath, aside);
            MovedAsidePath = aside;
            Log.Error($"saved preferences at {FilePath} are unreadable ({reason}); moved to {aside} and starting with an empty store");
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            KeepInMemory($"{FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message})");
        }
    }

    private void KeepInMemory(string reason)
    {
        _memoryOnly = true;
        SaveProblem = $"progress will not be saved: {reason}";
        Log.Error($"saved preferences: {SaveProblem}; this run keeps them in memory and leaves the file as it is");
    }

    protected override void KeepReplacedValue(string key, object old, object value)
    {
        base.KeepReplacedValue(key, old, value);
        if (_memoryOnly || !File.Exists(FilePath)) return;
        var aside = AsidePath("replaced");
        try
        {
            File.Copy(FilePath, aside);
            Log.Error($"the file as it was is kept at {aside}");
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            Log.Error($"the file as it was could not be kept aside ({e.Message})");
        }
    }

    public override bool Flush()
    {
        if (!_memoryOnly && SaveProblem != null) Persist();
        return SaveProblem == null;
    }

    protected override void Persist()
    {
        if (_memoryOnly) return;
        try
        {
            FileErrors.WriteReplacing(FilePath, _tempPath, Serialize());
            if (SaveProblem != null) Log.Info($"preferences saved to {FilePath} again");
            SaveProblem = null;
            _writeFailureLogged = false;
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            // The value stays in memory and the next successful write carries it to disk.
            SaveProblem = $"progress could not be saved to {FilePath} ({e.Message})";
            if (!_writeFailureLogged) Log.Error($"saving preferences failed: {SaveProblem}; trying again with the next change");
            _writeFailureLogged = true;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in Snapshot())
            {
                w.WriteStartObject(key);
                switch (value)
                {
                    case int i: w.WriteNumber("int", i); break;
                    case float f when float.IsFinite(f): w.WriteNumber("float", f); break;
                    case float f: w.WriteString("float", f.ToString(CultureInfo.InvariantCulture)); break;
                    case string s: w.WriteString("string", s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
