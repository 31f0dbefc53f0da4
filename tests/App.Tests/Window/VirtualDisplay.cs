using System.Diagnostics;

namespace App.Tests.Window;

/// <summary>Runs the real game executable under a virtual X display (xvfb-run) and collects what it printed.</summary>
public static class VirtualDisplay
{
    public static bool Required => Environment.GetEnvironmentVariable("REQUIRE_WINDOW_TESTS") == "1";

    public static bool Available => FindOnPath("xvfb-run") != null && FindOnPath("Xvfb") != null;

    /// <summary>Whether real key presses and mouse clicks can be sent into the virtual display.</summary>
    public static bool CanSendInput => Available && FindOnPath("xdotool") != null;

    public sealed record Run(int ExitCode, string Output, string Errors, string DataDir);

    /// <summary>
    /// Starts CarGame with <paramref name="args"/> on a 1280x720 virtual screen, in a fresh folder that is both
    /// its data folder and its working directory (so relative paths land there).
    /// </summary>
    public static Run Game(params string[] args) => Start(null, args);

    /// <summary>
    /// As <see cref="Game"/>, and once the window is up runs <paramref name="input"/>, a shell line of xdotool
    /// commands that press keys and click the mouse as a player would.
    /// </summary>
    public static Run GameWithInput(string input, params string[] args) => GameWithInput(input, null, args);

    /// <summary>As <see cref="GameWithInput(string, string[])"/>, with <paramref name="prepare"/> given the data folder first (to lay a save there).</summary>
    public static Run GameWithInput(string input, Action<string>? prepare, params string[] args) =>
        GameWithInput(DefaultTimeout, input, prepare, args);

    /// <summary>As <see cref="GameWithInput(string, Action{string}?, string[])"/>, for runs that take longer than the usual two minutes.</summary>
    public static Run GameWithInput(TimeSpan timeout, string input, Action<string>? prepare, params string[] args)
    {
        if (FindOnPath("xdotool") == null) throw new InvalidOperationException("xdotool is not installed, and REQUIRE_WINDOW_TESTS=1 asks for the window tests to run");
        return Start(input, args, prepare, timeout);
    }

    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// As <see cref="GameWithInput(TimeSpan, string, Action{string}?, string[])"/>, with <paramref name="dataDir"/>
    /// as the data folder, so a second run finds what the first one saved.
    /// </summary>
    public static Run GameWithInputIn(string dataDir, TimeSpan timeout, string input, params string[] args)
    {
        if (FindOnPath("xdotool") == null) throw new InvalidOperationException("xdotool is not installed, and REQUIRE_WINDOW_TESTS=1 asks for the window tests to run");
        lock (Gate) return StartAlone(input, args, null, timeout, dataDir);
    }

    // Runs in parallel test classes would race for the same free display number in xvfb-run and fight
    // over the processors the software renderer uses, so they take turns.
    private static readonly object Gate = new();

    /// <summary>
    /// Runs <paramref name="program"/>, another program built next to the tests (a fixture that draws in a
    /// window), on the same kind of virtual screen, in a fresh working directory.
    /// </summary>
    public static Run Fixture(string program, params string[] args)
    {
        lock (Gate) return StartOnce(null, args, null, DefaultTimeout, null, program);
    }

    private static Run Start(string? input, string[] args, Action<string>? prepare = null, TimeSpan? timeout = null)
    {
        lock (Gate) return StartAlone(input, args, prepare, timeout ?? DefaultTimeout);
    }

    private static Run StartAlone(string? input, string[] args, Action<string>? prepare, TimeSpan timeout, string? dataFolder = null)
    {
        // Other programs on the machine start virtual displays too: xvfb-run may lose the race for the display
        // number it picked, before the game has run at all. That is tried again, nothing else.
        for (int attempt = 1; ; attempt++)
        {
            var run = StartOnce(input, args, attempt == 1 ? prepare : null, timeout, dataFolder);
            if (run.ExitCode == 0 || attempt == 3 || !run.Errors.Contains("Xvfb failed to start", StringComparison.Ordinal)) return run;
            dataFolder = run.DataDir;
        }
    }

    private static Run StartOnce(string? input, string[] args, Action<string>? prepare, TimeSpan timeout, string? dataFolder, string? fixture = null)
    {
        var xvfbRun = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed, and REQUIRE_WINDOW_TESTS=1 asks for the window tests to run");
        var dataDir = dataFolder ?? Directory.CreateTempSubdirectory("window-test-").FullName;
        prepare?.Invoke(dataDir);
        var game = Path.Combine(AppContext.BaseDirectory, fixture ?? "CarGame.dll");
        var psi = new ProcessStartInfo(xvfbRun)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataDir,
        };
        var gameLine = (fixture == null ? new[] { "dotnet", game, "--data-dir", dataDir } : ["dotnet", game]).Concat(args).ToArray();
        var command = input == null
            ? gameLine
            : ["sh", "-c", $"{string.Join(' ', gameLine.Select(Quote))} & game=$!; xdotool search --sync --name 'Street Chase' windowfocus --sync >/dev/null 2>&1; {input}; wait $game"];
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }.Concat(command))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xvfb-run");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout.TotalSeconds:0} s; output so far: {stdout.Result}");
        }
        return new Run(p.ExitCode, stdout.Result, stderr.Result, dataDir);
    }

    private static string Quote(string arg) => "'" + arg.Replace("'", "'\\''") + "'";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
