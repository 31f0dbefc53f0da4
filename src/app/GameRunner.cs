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

    public GameRunner(CommandLine options, TextWriter output)
    {
        _options = options;
        _out = output;
    }

    public int Run()
    {
        var dataDir = _options.DataDir ?? HostServices.DefaultDataFolder(AppName);
        var services = HostServices.InDataFolder(dataDir, logToConsole: false, openBrowser: !_options.Headless);
        var host = new GameHost(services);
        if (_options.Seed.HasValue) host.Random.Reseed(_options.Seed.Value);
        host.Scenes.List = SceneCatalog.Create();
        RunOptions.Of(host).Autopilot = _options.Autopilot;
        if (_options.Car.HasValue) host.Prefs.SetInt(SaveKeys.SelectedCar, _options.Car.Value);
        if (!LoadFirstScene(host)) return 2;
        return _options.Headless ? RunHeadless(host) : RunWindow(host);
    }

    private bool LoadFirstScene(GameHost host)
    {
        var list = host.Scenes.List;
        if (_options.Scene == null) return host.Scenes.Load(0);
        int index = int.TryParse(_options.Scene, out var n) ? n : list.IndexOf(_options.Scene);
        if (list.Contains(index)) return host.Scenes.Load(index);
        var names = string.Join(", ", Enumerable.Range(0, list.Count).Select(i => $"{i} {list.NameOf(i)}"));
        Console.Error.WriteLine($"there is no scene \"{_options.Scene}\"; the scenes are: {names}");
        return false;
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

    private int RunWindow(GameHost host)
    {
        var window = new WindowOptions
        {
            Title = "Street Chase",
            MaxFrames = _options.Frames,
            MaxSeconds = _options.Seconds,
            ScreenshotPath = _options.Screenshot,
            StopAtResult = _options.Autopilot || _options.Frames.HasValue || _options.Seconds.HasValue,
        };
        long frames;
        try
        {
            frames = WindowHost.Run(host, window);
        }
        catch (WindowUnavailableException e)
        {
            host.Log.Error(e.Message);
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        ReportResult(host, frames);
        return 0;
    }

    private void ReportResult(GameHost host, long frames)
    {
        var outcome = host.RunResult ?? "none";
        _out.WriteLine($"result: {outcome} scene={host.Scenes.ActiveName} frames={frames} time={host.Time.SinceStart:0.00}s");
    }
}
