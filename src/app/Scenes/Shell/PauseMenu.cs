using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>
/// The pause menu of a level, opened by the pause key (Escape) or its button: resume, restart, back to the
/// map screen, settings and quit. Pausing stops game time; resuming gives back the time scale the game had,
/// so a level paused in slow motion or while frozen before its countdown goes on as it was. Once the level
/// is over its pause button goes: the end screen has its own ways on, and the button is not to stand out
/// over it.
/// </summary>
public sealed class PauseMenu : Component
{
    private float _scaleBeforePause = 1f;

    public SceneObject? panel;
    public SceneObject? pauseButton;
    public Utils? utils;
    public SceneLoader? loader;
    public SettingsPanel? settings;
    public int mapScene;

    public bool Paused { get; private set; }

    /// <summary>Whether the pause key of this frame was taken here (the menu opened or closed by it).</summary>
    public bool TookKeyThisFrame => _keyFrame == Host.Time.FrameCount;

    private long _keyFrame = -1;

    private GameOver? _results;

    protected override void OnStart()
    {
        _results = Host.FindFirst<GameOver>();
        if (panel != null) panel.SetActive(false);
        if (settings != null) settings.Closed += ShowPanel;
    }

    protected override void OnFrame()
    {
        if (_results is { finish: true } && pauseButton is { ActiveSelf: true }) pauseButton.SetActive(false);
        if (Paused) HoldTimeStill();
        // On the end screen the key is the screen's own (LeaveOnPauseKey): there is no race left to pause.
        if (!Host.Input.PausePressed || (_results is { finish: true } && !Paused)) return;
        _keyFrame = Host.Time.FrameCount;
        if (settings != null && settings.IsOpen) settings.Close();
        else Toggle();
    }

    public void Toggle()
    {
        if (Paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        // Once the level is being left there is no race to pause, and stopping time would stall the load.
        if (Paused || loader is { load: true }) return;
        Paused = true;
        _scaleBeforePause = Time.TimeScale;
        SetScale(0f);
        ShowPanel();
    }

    public void Resume()
    {
        if (!Paused) return;
        Paused = false;
        SetScale(_scaleBeforePause);
        if (panel != null) panel.SetActive(false);
        if (settings != null && settings.IsOpen) settings.Owner.SetActive(false);
    }

    public void RestartLevel()
    {
        Paused = false;
        if (utils != null) utils.Restart();
    }

    public void BackToMap()
    {
        Paused = false;
        if (panel != null) panel.SetActive(false);
        if (loader != null) loader.LoadScene(mapScene);
        else utils?.OnBtnLevel(mapScene);
    }

    public void OpenSettings()
    {
        if (settings == null) return;
        if (panel != null) panel.SetActive(false);
        settings.Open();
    }

    public void QuitGame() => utils?.Quit();

    /// <summary>
    /// The level's own flow may set the time scale while the menu is up (the opening shot runs on real time
    /// and its countdown sets normal speed): that becomes the speed to resume at, and time stays stopped.
    /// </summary>
    private void HoldTimeStill()
    {
        if (Time.TimeScale == 0f) return;
        _scaleBeforePause = Time.TimeScale;
        SetScale(0f);
    }

    private void ShowPanel()
    {
        if (Paused && panel != null) panel.SetActive(true);
    }

    private void SetScale(float scale)
    {
        if (utils != null) utils.TimeScale(scale);
        else Time.TimeScale = scale;
    }
}
