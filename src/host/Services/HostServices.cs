namespace Host;

/// <summary>The services a host is built with: log, store, analytics, app services and settings.</summary>
public sealed record HostServices(Log Log, PrefStore Prefs, Analytics Analytics, AppServices App, Settings Settings)
{
    /// <summary>Shipped files; by default the "Resources" folder beside the executable.</summary>
    public Resources Resources { get; init; } = new(Path.Combine(AppContext.BaseDirectory, "Resources"), Log);

    /// <summary>Everything in memory, nothing on disk: for tests. The log is captured in <paramref name="capture"/>.</summary>
    public static HostServices InMemory(MemoryLogSink? capture = null)
    {
        var log = new Log(capture ?? new MemoryLogSink());
        var settings = new Settings();
        return new HostServices(log, new MemoryPrefStore(log), new Analytics(), new AppServices(settings, log, AppServices.RecordOnly), settings);
    }

    /// <summary>
    /// Saves ("prefs.json"), log ("game.log"), analytics ("analytics.jsonl") and settings ("settings.json")
    /// in <paramref name="folder"/>, which the caller has opened (and locked) first. A folder that cannot be
    /// written gives a run that reads what it can, keeps its progress in memory and writes nothing: the
    /// log goes to the console only and analytics to memory only.
    /// </summary>
    public static HostServices InDataFolder(DataFolder folder, bool logToConsole, bool openBrowser, params ILogSink[] extraSinks)
    {
        var dataDir = folder.Path;
        bool write = folder.CanWrite;
        var log = new Log();
        if (write) log.AddSink(new FileLogSink(Path.Combine(dataDir, "game.log")));
        log.AddSink(new ConsoleLogSink(errorsOnly: !logToConsole));
        foreach (var sink in extraSinks) log.AddSink(sink);
        if (!write) log.Error($"the data folder cannot be used for saving: {folder.Problem}");
        var settings = Settings.Load(Path.Combine(dataDir, "settings.json"), log);
        var prefs = new FilePrefStore(Path.Combine(dataDir, "prefs.json"), log, memoryOnly: !write);
        var analytics = new Analytics(write ? Path.Combine(dataDir, "analytics.jsonl") : null, log);
        var app = new AppServices(settings, log, openBrowser ? null : AppServices.RecordOnly);
        return new HostServices(log, prefs, analytics, app, settings);
    }

    /// <summary>The player's data folder: $XDG_DATA_HOME (or ~/.local/share) on Linux, the app-data folder elsewhere.</summary>
    public static string DefaultDataFolder(string appName)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, appName);
    }
}
