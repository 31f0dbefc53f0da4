namespace Host;

/// <summary>
/// Files shipped with the game under a resources folder (by default "Resources" beside the executable),
/// looked up by a path without extension, as "RacerNames" or "CarSkins/Stripes". Paths cannot leave the folder.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);
    private readonly Log _log;

    public Resources(string rootFolder, Log log)
    {
        Root = Path.GetFullPath(rootFolder);
        _log = log;
    }

    public string Root { get; }

    /// <summary>Serves <paramref name="text"/> for <paramref name="path"/> instead of a file (tests, generated content).</summary>
    public void AddText(string path, string text) => _overrides[path] = text;

    /// <summary>The text resource at <paramref name="path"/> (".txt" is tried after the bare path), or null with a log line.</summary>
    public string? LoadText(string path)
    {
        if (_overrides.TryGetValue(path, out var text)) return text;
        if (!IsInside(path)) return null;
        var file = Find(path, ".txt");
        if (file == null)
        {
            _log.Error($"text resource \"{path}\" not found under {Root}");
            return null;
        }
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"text resource \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    private bool IsInside(string path)
    {
        if (path.Contains('\0'))
        {
            _log.Error("resource path with a NUL character refused");
            return false;
        }
        var full = Path.GetFullPath(Path.Combine(Root, path));
        if (full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return true;
        _log.Error($"resource path \"{path}\" leaves the resources folder; refused");
        return false;
    }

    /// <summary>The full file path of a resource with one of the given extensions, or null when there is none.</summary>
    public string? Find(string path, params string[] extensions)
    {
        if (!IsInside(path)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path));
        if (File.Exists(full)) return full;
        foreach (var ext in extensions)
            if (File.Exists(full + ext)) return full + ext;
        return null;
    }
}
