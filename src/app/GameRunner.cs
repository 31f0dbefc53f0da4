using System.Globalization;
using App.Scenes;
using Game;
using Host;

namespace App;

/// <summary>Builds a host from the command line, runs it to its end and reports how the run ended.</summary>
public sealed class GameRunner
{
    public const string AppName = "StreetChase";
    private const float HeadlessFrameTime = 1f / 60f;
    private const int HeadlessDefaultFrameCap = 60 * 60 * 30; // half an hour of game time

    private readonly CommandLine _options;
    private readonly TextWriter _out;
    private readonly TextWriter _errors;
    private readonly string _playerDataFolder;
    private PlayerCarAfterResult? _afterResult;

    public GameRunner(CommandLine options, TextWriter output, TextWriter? errors = null, string? playerDataFolder = null)
    {
        _options = options;
        _out = output;
        _errors = errors ?? Console.Error;
        _playerDataFolder = playerDataFolder ?? HostServices.DefaultDataFolder(AppName);
    }

    /// <summary>
    /// The options that change this run only: a scripted run's always-filling ads must not reach the player's
    /// settings file when the player changes a setting, or every later run would keep them.
    /// </summary>
    internal static void ApplyRunOptions(GameHost host, CommandLine options)
    {
        if (options.AdsAlwaysFill) host.Settings.SetForThisRun("AdsAlwaysFill", "true");
        if (options.Seed.HasValue) host.Random.Reseed(options.Seed.Value);
    }

    /// <summary>Runs the game; the command line has been checked (see <see cref="EntryPoint"/>).</summary>
    public int Run()
    {
        bool ownFolder = _options.DataDir != null;
        using var folder = DataFolder.Open(_options.DataDir ?? _playerDataFolder);
        if (Refused(folder, ownFolder) is { } refusal)
        {
            _errors.WriteLine($"error: {refusal}");
            return 2;
        }
        var services = HostServices.InDataFolder(folder, logToConsole: false, openBrowser: !_options.Headless);
        if (ownFolder && services.Prefs.SaveProblem is { } problem)
        {
            // A tester's folder that cannot keep a save would make every result of the run meaningless.
            _errors.WriteLine($"error: --data-dir {folder.Path} cannot be used: {problem}");
            return 2;
        }
        var host = new GameHost(services);
        ApplyRunOptions(host, _options);
        var scenes = SceneCatalog.Create();
        host.Scenes.List = scenes;
        RunOptions.Of(host).Autopilot = _options.Autopilot;
        RunOptions.Of(host).Headless = _options.Headless;
        PlayerSettings.Apply(host);
        SaveNotice.AddTo(host);
        _afterResult = PlayerCarAfterResult.AddTo(host);
        if (_options.Car.HasValue) host.Prefs.SetInt(SaveKeys.SelectedCar, _options.Car.Value);
        int first = _options.ResolveScene(scenes).Index;
        if (_options.Headless)
        {
            host.Scenes.Load(first);
            return RunHeadless(host);
        }
        return RunWindow(host, first, Path.Combine(folder.Path, "screenshots"));
    }

    /// <summary>
    /// Why the run cannot use <paramref name="folder"/>, or null. Another copy of the game on the folder is
    /// always refused; a folder named with --data-dir must be fully usable, while the player's own folder
    /// that cannot be written gives a run that plays on without saving and says so.
    /// </summary>
    private static string? Refused(DataFolder folder, bool ownFolder)
    {
        if (folder.State == DataFolderState.InUse) return $"{folder.Problem}; close that copy first, or start this one with another --data-dir";
        if (ownFolder && folder.State != DataFolderState.Usable) return $"--data-dir cannot be used: {folder.Problem}";
        return null;
    }

    private int RunHeadless(GameHost host)
    {
        long frameCap = _options.Frames ?? (_options.Seconds.HasValue
            ? (long)Math.Ceiling(_options.Seconds.Value / HeadlessFrameTime)
            : HeadlessDefaultFrameCap);
        long frames = 0;
        while (frames < frameCap && !host.App.QuitRequested && host.RunResult == null)
        {
            host.Step(HeadlessFrameTime);
            frames++;
        }
        ReportResult(host, frames);
        return 0;
    }

    private static int FrameRateCap(GameHost host)
    {
        if (host.Settings.FrameRateCap is { } cap) return cap;
        int fallback = int.Parse(Settings.Defaults["FrameRateCap"], System.Globalization.CultureInfo.InvariantCulture);
        host.Log.Error($"setting FrameRateCap \"{host.Settings["FrameRateCap"]}\" is not a whole number from 0 (uncapped) to {Settings.MaxFrameRateCap}; using {fallback}");
        return fallback;
    }

    private static bool ShowFrameRate(GameHost host)
    {
        if (host.Settings.ShowFrameRate is { } show) return show;
        host.Log.Error($"setting ShowFrameRate \"{host.Settings["ShowFrameRate"]}\" is neither true nor false; the read-out starts hidden");
        return false;
    }

    private int RunWindow(GameHost host, int firstScene, string screenshotFolder)
    {
        // Without a display no rehearsal is started: it would build a whole level for nothing.
        if (WindowHost.Unavailable() is { } reason) return NoWindow(host, reason);
        bool rehearseFirst = StartupRehearsal.Worthwhile(firstScene, host.Scenes.List);
        int selectedCar = host.Prefs.GetInt(SaveKeys.SelectedCar, 0);
        var window = new WindowOptions
        {
            // The first scene loads once the window is open, so a rehearsal of it made while the window
            // opens has readied its code and the driver by then.
            FirstScene = firstScene,
            Rehearsal = rehearseFirst ? StartupRehearsal.Start(firstScene, selectedCar, _options.Autopilot) : null,
            // A start in the menus rehearses the first map's chase, the level a player opens first, meanwhile.
            LaterRehearsal = rehearseFirst
                ? null
                : () => StartupRehearsal.Start(SceneCatalog.LevelSceneIndex(0), selectedCar, _options.Autopilot),
            Title = "Street Chase",
            TargetFps = FrameRateCap(host),
            ShowFrameRate = ShowFrameRate(host),
            MaxFrames = _options.Frames,
            MaxSeconds = _options.Seconds,
            ScreenshotPath = _options.Screenshot,
            ScreenshotFolder = screenshotFolder,
            // A scripted run of one scene ends with its level; a run from the first screen (or with --stay)
            // plays on through the end screens as a player's does.
            StopAtResult = !_options.Stay && _options.Scene != null && (_options.Autopilot || _options.Frames.HasValue || _options.Seconds.HasValue),
            AfterResultSeconds = _options.AfterResult ?? 0,
            FastForwardFrames = _options.LevelSpeed ?? 1,
            FastForwardWhile = () => SceneCatalog.IsLevel(host.Scenes.ActiveIndex),
        };
        long frames;
        try
        {
            frames = WindowHost.Run(host, window);
        }
        catch (WindowUnavailableException e)
        {
            window.Rehearsal?.SkipDrawing();
            return NoWindow(host, e.Message);
        }
        ReportResult(host, frames);
        return 0;
    }

    private int NoWindow(GameHost host, string reason)
    {
        host.Log.Error(reason);
        _errors.WriteLine($"error: {reason}");
        return 1;
    }

    /// <summary>
    /// Prints how the run ended, after one more try at saving what a failed write left in memory: a result
    /// whose progress is not on disk says so rather than pass for a kept one.
    /// </summary>
    private void ReportResult(GameHost host, long frames)
    {
        bool saved = host.Prefs.Flush();
        if (VehicleRegistry.Of(host).PlayerVehicle is { } car)
            host.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"player's car at the end of the run: {car.ForwardSpeedKmh:0.0} km/h at {car.Owner.Position:0.0}, control {(car.ControlEnabled ? "on" : "off")}, {_afterResult?.Distance ?? 0:0.0} m driven since the result"));
        var outcome = host.RunResult ?? "none";
        var unsaved = saved ? "" : " saved=no";
        _out.WriteLine($"result: {outcome} scene={host.Scenes.ActiveName} frames={frames} time={host.Time.SinceStart:0.00}s{unsaved}");
        if (!saved) _errors.WriteLine($"error: {host.Prefs.SaveProblem}");
    }
}
