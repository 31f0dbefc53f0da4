using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Host;

/// <summary>
/// A store kept in one JSON file. Every change rewrites the file atomically: the whole store goes to a
/// temporary file beside it, which is flushed to disk and renamed over the old file, so a crash or kill
/// at any moment leaves the old file or the new one, never a broken one. A file that cannot be read is
/// moved aside (kept for inspection), logged, and replaced by an empty store.
/// </summary>
public sealed class FilePrefStore : PrefStore
{
    private readonly string _tempPath;

    public FilePrefStore(string path, Log log) : base(log)
    {
        FilePath = Path.GetFullPath(path);
        _tempPath = FilePath + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved, when that happened at load.</summary>
    public string? MovedAsidePath { get; private set; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            // Read every entry before keeping any, so a file broken half-way loads nothing from it.
            var entries = doc.RootElement.EnumerateObject().Select(ReadEntry).ToList();
            foreach (var (key, value) in entries) LoadValue(key, value);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            MoveAside(e.Message);
        }
        catch (IOException e)
        {
            Log.Error($"saved preferences at {FilePath} could not be read ({e.Message}); starting with an empty store for this run");
        }
    }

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

    private void MoveAside(string reason)
    {
        var aside = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
        try
        {
            File.Move(FilePath, aside);
            MovedAsidePath = aside;
            Log.Error($"saved preferences at {FilePath} are unreadable ({reason}); moved to {aside} and starting with an empty store");
        }
        catch (IOException e)
        {
            Log.Error($"saved preferences at {FilePath} are unreadable ({reason}) and could not be moved aside ({e.Message})");
        }
    }

    protected override void Persist()
    {
        try
        {
            var bytes = Serialize();
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(_tempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory and the next successful write carries it to disk.
            Log.Error($"saving preferences to {FilePath} failed: {e.Message}");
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
