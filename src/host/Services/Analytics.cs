using System.Text.Json;

namespace Host;

/// <summary>Custom analytics events by name, kept in memory and appended to a JSON-lines file when one is set.</summary>
public sealed class Analytics
{
    private readonly List<string> _sent = new();
    private readonly string? _path;
    private readonly Log? _log;

    public Analytics(string? jsonLinesPath = null, Log? log = null)
    {
        _path = jsonLinesPath;
        _log = log;
    }

    public IReadOnlyList<string> Sent => _sent;

    public void Event(string name)
    {
        _sent.Add(name);
        if (_path == null) return;
        try
        {
            var line = JsonSerializer.Serialize(new { time = DateTime.UtcNow.ToString("O"), name });
            File.AppendAllText(_path, line + "\n");
        }
        catch (IOException e)
        {
            _log?.Error($"analytics event \"{name}\" not written: {e.Message}");
        }
    }
}
