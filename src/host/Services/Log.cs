namespace Host;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(DateTime Time, LogLevel Level, string Text)
{
    public override string ToString() => $"{Time:HH:mm:ss.fff} {(Level == LogLevel.Error ? "ERROR" : "info ")} {Text}";
}

/// <summary>Where log lines go: the console, a file, or memory for tests.</summary>
public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>The host's diagnostic log at information and error level, fanned out to its sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _writing = new();

    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public Log AddSink(ILogSink sink)
    {
        lock (_writing) _sinks.Add(sink);
        return this;
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(DateTime.Now, level, text);
        // Workers (a background rehearsal) log too: one line at a time reaches the sinks,
        // none of which is safe to write from two threads at once.
        lock (_writing)
            WriteToSinks(line);
    }

    private void WriteToSinks(LogLine line)
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(line);
            }
            catch (Exception e) when (e.IsFileFailure() || e is ObjectDisposedException)
            {
                // A full disk or closed console must not stop the game; the other sinks still get the line.
            }
        }
    }
}

public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();
    public IReadOnlyList<LogLine> Lines => _lines;
    public IEnumerable<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Infos => _lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);
    public void Write(LogLine line) => _lines.Add(line);
    public void Clear() => _lines.Clear();
}

public sealed class ConsoleLogSink : ILogSink
{
    private readonly bool _errorsOnly;
    public ConsoleLogSink(bool errorsOnly = false) => _errorsOnly = errorsOnly;

    public void Write(LogLine line)
    {
        if (_errorsOnly && line.Level != LogLevel.Error) return;
        Console.Error.WriteLine(line.ToString());
    }
}

/// <summary>
/// Appends lines to a file, flushed line by line so a crash keeps what was logged before it. A file that
/// cannot be opened or written is said once on the console, and the sink then stays quiet.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _console;
    private StreamWriter? _writer;

    public FileLogSink(string path, TextWriter? console = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _console = console ?? Console.Error;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            GiveUp(e);
        }
    }

    public string Path { get; }

    /// <summary>False once the file has failed: lines then go to the other sinks only.</summary>
    public bool Writing => _writer != null;

    public void Write(LogLine line)
    {
        if (_writer == null) return;
        try
        {
            _writer.WriteLine(line.ToString());
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            GiveUp(e);
        }
    }

    private void GiveUp(Exception e)
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception again) when (again.IsFileFailure())
        {
            // The last buffered line is lost with the file; the console line below says so.
        }
        try
        {
            _console.WriteLine($"the log file {Path} cannot be written ({e.Message}); log lines go to the console only");
        }
        catch (Exception again) when (again.IsFileFailure() || again is ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }

    public void Dispose()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception e) when (e.IsFileFailure())
        {
            // Closing a file on a full disk; nothing more can be kept.
        }
        _writer = null;
    }
}
