using System.Text.Json;

namespace Host;

/// <summary>
/// Custom analytics events by name, kept in memory and appended to a JSON-lines file when one is set. A file
/// that cannot be written is logged once (and again only after it has worked in between); the event is
/// still kept in memory and the game never hears of it.
/// </summary>
public sealed class Analytics
{
    private readonly List<string> _sent = new();
    private readonly string? _path;
    private readonly Log? _log;
    private bool _failureLogged;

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
            _failureLogged = false;
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            if (!_failureLogged) _log?.Error($"analytics events are not being written to {_path} ({e.Message}); the first lost one is \"{name}\"");
            _failureLogged = true;
        }
    }
}
