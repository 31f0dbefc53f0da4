namespace Host;

/// <summary>How the window run opens and when it stops.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Game";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool Fullscreen { get; init; }
    /// <summary>Frames per second to aim for; 0 runs unthrottled.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Shows the frame-rate read-out from the start, unless the player has switched it with the key before.</summary>
    public bool ShowFrameRate { get; init; }
    public long? MaxFrames { get; init; }
    public double? MaxSeconds { get; init; }
    /// <summary>Where to save the last frame drawn before the run ends (PNG), or null.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Where the screenshot key (F12) saves numbered pictures, or null for no screenshot key.</summary>
    public string? ScreenshotFolder { get; init; }
    /// <summary>
    /// End the run as soon as a level reports its result (scripted and tested runs). A player's run goes on
    /// to the level's end screen instead.
    /// </summary>
    public bool StopAtResult { get; init; }
    /// <summary>
    /// With <see cref="StopAtResult"/>, seconds of the game's unscaled time the run goes on after the result
    /// first (to see the end screen, or what the cars do after it): on a slow machine or a sped-up run the
    /// game gets the same time after its result as on any other.
    /// </summary>
    public double AfterResultSeconds { get; init; }
    /// <summary>
    /// Game frames run for each frame shown while <see cref="FastForwardWhile"/> holds (scripted runs), each
    /// a fixed 1/60 s; 1 runs the game on the wall clock, one frame per frame shown.
    /// </summary>
    public int FastForwardFrames { get; init; } = 1;
    /// <summary>When the game is sped up by <see cref="FastForwardFrames"/>; null for always.</summary>
    public Func<bool>? FastForwardWhile { get; init; }
    /// <summary>
    /// A throwaway host being played on a worker while the window opens, whose first frame is drawn unseen
    /// before <see cref="FirstScene"/> loads; null for none. The window waits for it at most
    /// <see cref="RehearsalWait"/>.
    /// </summary>
    public SceneRehearsal? Rehearsal { get; init; }
    public TimeSpan RehearsalWait { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>
    /// For a run that starts in a light scene (a menu): a rehearsal started once the first frame is shown,
    /// and drawn unseen between two frames once it is ready, so that the first heavy scene the player opens
    /// later finds its code and the driver ready. Null for none.
    /// </summary>
    public Func<SceneRehearsal>? LaterRehearsal { get; init; }
    /// <summary>The scene loaded once the window is open (and the rehearsal drawn); null keeps the host's scene.</summary>
    public int? FirstScene { get; init; }
    /// <summary>Open the sound device (off for tests that must not make noise).</summary>
    public bool Sound { get; init; } = true;
}
