using System.Collections;
using System.Globalization;
using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// The heads-up display of a chase level. It keeps no game logic: the race pushes health, racer count and
/// time into it, and the results ask it for the end-of-level headline. It also raises the police-flash
/// event when the light-bar button is pressed.
/// </summary>
public sealed class UIManager : Component
{
    private static readonly SceneSingleton<UIManager> _instance = new();

    public SceneObject? hpPanel;
    public UiImage? hpBar;
    public SceneObject? lapPanel;
    public SceneObject? flashBtn;
    public SceneObject? timerPanel;
    public SceneObject? racerCountPanel;
    public UiText? winText;
    public UiText? loseText;
    public UiText? timerText;
    public UiText? racerCountText;
    public SceneObject[] racerText = [];
    public UiText? policeText;
    public Rgba white = new(1f, 1f, 1f, 0.78f);
    public Rgba red = new(0.92f, 0.49f, 0f, 0.78f);

    public static UIManager? Instance => _instance.Get();

    /// <summary>The police-flash event; it lives for the whole run and its subscribers remove themselves.</summary>
    public static event OnPoliceFlash? OnFlash
    {
        add => RunState.Current.OnFlash += value;
        remove => RunState.Current.OnFlash -= value;
    }

    protected override void OnStart() => StartRoutine(SetPanelsIE());

    private IEnumerator SetPanelsIE()
    {
        yield return Wait.EndOfFrame; // the mode is decided while the scene starts
        bool police = SpawnManager.playerPolice;
        hpPanel?.SetActive(!police);
        lapPanel?.SetActive(!police);
        flashBtn?.SetActive(police);
        timerPanel?.SetActive(police);
        racerCountPanel?.SetActive(police);
    }

    /// <summary>Shows the player's health fraction; the bar clamps values outside 0..1.</summary>
    public void ChangeHP(float delta)
    {
        if (hpBar != null) hpBar.FillAmount = delta;
    }

    public void ChangeRacerCount(int counter, int count)
    {
        if (racerCountText == null) return;
        if (!_racerCountTexts.ContainsKey((counter, count)))
            for (int c = Math.Min(0, counter); c <= Math.Max(count, counter); c++) _racerCountTexts.TryAdd((c, count), RacerCountText(c, count));
        racerCountText.Text = _racerCountTexts[(counter, count)];
    }

    // Every count from none to all is made the first time one is shown, not one per racer caught mid-race.
    private readonly Dictionary<(int Counter, int Count), string> _racerCountTexts = new();

    public static string RacerCountText(int counter, int count) =>
        string.Format(CultureInfo.InvariantCulture, "{0}  / {1}", counter, count);

    /// <summary>Shows the remaining chase time; under a minute the text turns red and pulses.</summary>
    public void Timer(float time)
    {
        if (timerText == null) return;
        // The frame that runs the clock out usually overshoots zero; the player sees 00:00, not 00:-01.
        time = MathF.Max(time, 0f);
        int minutes = (int)(time / 60f);
        if (minutes != 0)
        {
            timerText.Color = white;
            timerText.Scale = 1f;
        }
        else
        {
            timerText.Color = red;
            timerText.Scale = PulseScale(time);
        }
        // The text changes once a second; building it only then keeps the frame free of string garbage.
        int shown = TimerKey(time);
        if (shown == _shownTimerKey && timerText == _shownTimerText) return;
        if (_timerTexts.Count == 0) PrepareTimerTexts(time);
        _shownTimerKey = shown;
        _shownTimerText = timerText;
        timerText.Text = _timerTexts.TryGetValue(shown, out var kept) ? kept : (_timerTexts[shown] = TimerText(time));
    }

    // Every second shown is made once; a level's clock covers a few hundred of them.
    private readonly Dictionary<int, string> _timerTexts = new();

    /// <summary>
    /// Makes the texts of every second from <paramref name="time"/> down to zero: a level calls it while it loads
    /// with the longest time its clock can show, else it happens when the clock is first shown.
    /// </summary>
    public void PrepareTimerTexts(float time)
    {
        for (int second = (int)MathF.Ceiling(time); second >= 0; second--)
        {
            float at = second + 0.5f;
            _timerTexts.TryAdd(TimerKey(at), TimerText(at));
        }
    }

    private int _shownTimerKey = int.MinValue;
    private UiText? _shownTimerText;

    /// <summary>The minutes and seconds <see cref="TimerText"/> shows, as one number.</summary>
    private static int TimerKey(float time) => (int)(time / 60f) * 100 + (int)MathF.Floor(time % 60f);

    /// <summary>Between 100 % and 120 % size, with a period of two seconds of remaining time.</summary>
    public static float PulseScale(float time) => MathX.Lerp(1f, 1.2f, MathX.PingPong(time, 1f));

    /// <summary>The clock's text for <paramref name="time"/> seconds left; a time run out below zero reads 00:00.</summary>
    public static string TimerText(float time)
    {
        time = MathF.Max(time, 0f);
        int seconds = (int)MathF.Floor(time % 60f);
        int minutes = (int)(time / 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00} <b><i>:</i></b> {1:00}", minutes, seconds);
    }

    public void GameOverText(bool win, bool all)
    {
        var spawner = SpawnManager.Instance;
        int count = spawner?.policeRacerStat.Length ?? 0;
        if (SpawnManager.playerPolice)
        {
            if (win)
            {
                if (winText != null) winText.Text = "You caught\noffenders";
                foreach (var obj in racerText) obj?.SetActive(false);
                if (policeText != null)
                {
                    policeText.Owner.SetActive(true);
                    int caught = all ? count : (spawner?.racerCounter ?? 1) - 1;
                    policeText.Text = string.Format(CultureInfo.InvariantCulture, "{0} of {1}", caught, count);
                }
            }
            else if (loseText != null)
            {
                loseText.Text = "You haven 't\ncaught";
            }
            return;
        }
        if (win)
        {
            if (winText != null) winText.Text = "you finished";
            policeText?.Owner.SetActive(false);
        }
        else if (loseText != null)
        {
            loseText.Text = "You get\ncaught";
        }
    }

    /// <summary>The light-bar button: raises the police-flash event when anything listens.</summary>
    public void OnOffFlash() => RunState.Current.OnFlash?.Invoke();
}
