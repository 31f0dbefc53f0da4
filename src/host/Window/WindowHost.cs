using Raylib_cs;

namespace Host;

/// <summary>
/// Runs a <see cref="GameHost"/> in a desktop window: opens it, attaches the renderer, input device and
/// sound, ticks the host with the wall clock (or, sped up for a scripted run, in groups of fixed frames)
/// until the window closes, the game quits, a level reports its result or a frame or time limit is reached,
/// saves the last frame when asked, and closes everything.
/// </summary>
public static class WindowHost
{
    /// <summary>
    /// Why a window cannot open here, or null when it can be tried: on Linux without an X or Wayland display
    /// the window library would fail and every later call would crash the process.
    /// </summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                       || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return display ? null : "there is no display to open a window on (DISPLAY is not set); run with --headless, or under xvfb-run";
    }

    /// <summary>Runs to the end; returns the number of game frames run. Throws <see cref="WindowUnavailableException"/> when no window can open.</summary>
    public static long Run(GameHost host, WindowOptions options)
    {
        if (Unavailable() is { } reason) throw new WindowUnavailableException(reason);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("the window could not be opened (no usable display or OpenGL 3.3 driver)");
        if (options.TargetFps > 0) Raylib.SetTargetFPS(options.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape pauses the game instead of closing the window
        if (options.Fullscreen) host.App.Fullscreen = true;

        var audio = options.Sound ? new RaylibAudioBackend(host.Log) : null;
        RaylibRenderer renderer;
        try
        {
            renderer = new RaylibRenderer(host);
        }
        catch
        {
            // Nothing has run yet: give back the sound device and the window before passing the failure on.
            audio?.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        host.Renderer = renderer;
        // Uncapped, each frame is shown as the next one starts drawing (see RaylibRenderer.ShowsFramesLate).
        renderer.ShowsFramesLate = options.TargetFps <= 0;
        host.InputDevice = new RaylibInputDevice();
        AudioSystem.Of(host).Backend = audio;
        long frames = 0;
        var stats = new FrameStats();
        bool readout = host.Prefs.HasKey(ShowFrameRateKey) ? host.Prefs.GetInt(ShowFrameRateKey) != 0 : options.ShowFrameRate;
        renderer.FrameReadout = readout ? stats : null;
        // Asked to stop by the system (a terminal's Ctrl+C, a session closing): finish the frame and close
        // as if the window had been closed, so the run's figures are logged and the window let go.
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        void Stop(System.Runtime.InteropServices.PosixSignalContext context)
        {
            context.Cancel = true;
            host.App.Quit();
        }
        try
        {
            DrawRehearsalAndLoad(host, renderer, options.Rehearsal, options.RehearsalWait, options.FirstScene);
            frames = Loop(host, options, new AdCard(renderer.FontLibrary), renderer, stats);
            if (options.ScreenshotPath != null) renderer.SaveScreenshot(host, options.ScreenshotPath);
        }
        finally
        {
            host.Log.Info(stats.Summary());
            host.Renderer = null;
            (host.InputDevice as IDisposable)?.Dispose();
            host.InputDevice = null;
            AudioSystem.Of(host).Backend = null;
            StopAllSources(host);
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return frames;
    }

    /// <summary>
    /// Draws <paramref name="rehearsal"/>'s frame (if any) and loads <paramref name="firstScene"/> (if any). The
    /// scene is built on a worker while the window's thread draws: the rehearsal has built the same scene by
    /// then, so its code is compiled, and neither waits for the other. Without a frame to draw (no rehearsal,
    /// one that failed or came too late) it is built here afterwards.
    /// </summary>
    public static void DrawRehearsalAndLoad(GameHost host, RaylibRenderer renderer, SceneRehearsal? rehearsal, TimeSpan wait, int? firstScene)
    {
        if (firstScene is not { } scene)
        {
            rehearsal?.DrawOn(renderer, wait, host.Log);
            return;
        }
        Task? load = null;
        rehearsal?.DrawWhileLoading(renderer, wait, host, scene, out load);
        host.Scenes.FinishLoad(load, scene);
    }

    /// <summary>The key that shows or hides the frame-rate read-out; the choice is kept in the player's preferences.</summary>
    public const KeyboardKey FrameRateKey = KeyboardKey.F3;
    public const string ShowFrameRateKey = "ShowFrameRate";

    private static void ToggleReadout(GameHost host, RaylibRenderer renderer, FrameStats stats)
    {
        bool show = renderer.FrameReadout == null;
        renderer.FrameReadout = show ? stats : null;
        host.Prefs.SetInt(ShowFrameRateKey, show ? 1 : 0);
    }

    private static long Loop(GameHost host, WindowOptions options, AdCard card, RaylibRenderer renderer, FrameStats stats)
    {
        int shots = 0;
        var clock = new WallClock();
        var fast = new FastForward(clock);
        bool firstFrameLogged = false;
        var ads = AdNetworks.Of(host).Screen;
        ads.InWindow = true;
        long frames = 0;
        double cardClock = double.NaN;
        double lastFrameEnd = clock.Seconds;
        float volume = 1f;
        double? resultAt = null;
        bool fullscreen = false;
        Scene? shown = null;
        SceneRehearsal? later = null;
        int laterFrom = -1;
        while (!Raylib.WindowShouldClose() && !host.App.QuitRequested)
        {
            if (later is { FrameReady: true })
            {
                // Drawn only in the scene it was started in: in a scene the player has moved on to, or
                // during a load, the pause would show. Its code is readied anyway.
                if (host.Scenes.ActiveIndex == laterFrom && host.Scenes.Loading == null)
                {
                    later.DrawOn(renderer, TimeSpan.Zero, host.Log);
                    lastFrameEnd = clock.Seconds; // the rehearsal's drawing is no frame of the game's
                }
                else later.SkipDrawing();
                later = null;
            }
            if (options.StopAtResult && host.RunResult != null)
            {
                resultAt ??= host.Time.UnscaledSinceStart;
                if (host.Time.UnscaledSinceStart - resultAt.Value >= options.AfterResultSeconds) break;
            }
            if (options.MaxFrames is { } maxFrames && frames >= maxFrames) break;
            if (options.MaxSeconds is { } maxSeconds && clock.Seconds >= maxSeconds) break;
            if (ads.Current is { } ad)
            {
                // As on a phone, the game beneath stands still while the ad covers the screen.
                double now = clock.Seconds;
                if (double.IsNaN(cardClock)) volume = MuteForAd(true, volume);
                ads.Advance(double.IsNaN(cardClock) ? 0f : (float)(now - cardClock));
                cardClock = now;
                renderer.ShowPendingFrame();
                ShowAdCard(ad, ads, card);
                lastFrameEnd = clock.Seconds; // time under an ad is no frame of the game's
                continue;
            }
            if (host.Input.FullscreenPressed) host.App.Fullscreen = !host.App.Fullscreen;
            if (host.App.Fullscreen != fullscreen)
            {
                fullscreen = host.App.Fullscreen;
                renderer.ShowPendingFrame();
                Raylib.ToggleFullscreen();
            }
            if (KeyTaps.Pressed(FrameRateKey)) ToggleReadout(host, renderer, stats);
            // The first frame after an ad is as long as the ad was on screen; the game's pacing knows to ignore it.
            if (!double.IsNaN(cardClock)) MuteForAd(false, volume);
            if (SpedUp(options))
            {
                long limit = options.MaxFrames is { } most ? most - frames : long.MaxValue;
                // A run that stops at the result stops on the very frame of it, as a headless run does.
                bool resultBefore = host.RunResult != null;
                frames += fast.RunGroup(host, (int)Math.Min(options.FastForwardFrames, limit),
                    () => ads.Current == null && !host.App.QuitRequested && SpedUp(options)
                          && !(options.StopAtResult && !resultBefore && host.RunResult != null));
            }
            else
            {
                host.Tick(fast.FrameClock, double.IsNaN(cardClock) ? 0.1f : float.MaxValue);
                frames++;
            }
            cardClock = double.NaN;
            double end = clock.Seconds;
            stats.Add(end - lastFrameEnd);
            lastFrameEnd = end;
            if (!firstFrameLogged)
            {
                firstFrameLogged = true;
                LogFirstFrame(host);
                later = options.LaterRehearsal?.Invoke();
                later?.ReportFailureTo(host.Log); // also when it is skipped, or still running when the window closes
                laterFrom = host.Scenes.ActiveIndex;
            }
            if (host.Scenes.Active is { } active && active != shown)
            {
                shown = active;
                host.Log.Info($"scene {active.Index} \"{active.Name}\" shown {active.SinceLoadBegan.TotalMilliseconds:0} ms after its load began");
            }
            if (options.ScreenshotFolder != null && KeyTaps.Pressed(KeyboardKey.F12))
                renderer.SaveScreenshot(host, NextShotPath(options.ScreenshotFolder, ref shots));
        }
        later?.SkipDrawing();
        return frames;
    }

    private static bool SpedUp(WindowOptions options) =>
        options.FastForwardFrames > 1 && (options.FastForwardWhile?.Invoke() ?? true);

    /// <summary>The game's sounds fall silent under an ad, as the game does, and come back at <paramref name="volume"/> after it.</summary>
    private static float MuteForAd(bool mute, float volume)
    {
        if (!Raylib.IsAudioDeviceReady()) return volume;
        float before = Raylib.GetMasterVolume();
        Raylib.SetMasterVolume(mute ? 0f : volume);
        return before;
    }

    private static void ShowAdCard(AdPlayback ad, AdScreen ads, AdCard card)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        card.Draw(ad, width, height);
        KeyTaps.EndDrawing();
        if (!ad.CanClose) return;
        bool clicked = Raylib.IsMouseButtonReleased(MouseButton.Left)
                       && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), AdCard.CloseButton(width));
        if (!clicked && !KeyTaps.Pressed(KeyboardKey.Escape)) return;
        ads.Finish();
        // One more frame of the card, so that the click or key that closed it is not seen again by the game.
        Raylib.BeginDrawing();
        card.Draw(ad, width, height);
        KeyTaps.EndDrawing();
    }

    /// <summary>How long the player waited for a picture: from the process start to the first frame on screen.</summary>
    private static void LogFirstFrame(GameHost host)
    {
        double ms;
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return; // the system does not say when the process started
        }
        host.Log.Info($"first frame drawn {ms:0} ms after the process started, in scene \"{host.Scenes.ActiveName}\"");
    }

    /// <summary>The first free numbered picture in the folder, so pictures of earlier runs stay.</summary>
    private static string NextShotPath(string folder, ref int shots)
    {
        string path;
        do path = Path.Combine(folder, $"shot-{++shots:000}.png");
        while (File.Exists(path));
        return path;
    }

    // Voices belong to the sound device that is about to close.
    private static void StopAllSources(GameHost host)
    {
        foreach (var source in host.FindAll<AudioSource>(includeInactive: true)) source.ReleaseVoice();
    }
}
