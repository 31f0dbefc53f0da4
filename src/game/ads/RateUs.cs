using Host;

namespace Game;

/// <summary>
/// The rate dialog of a race scene. At the start of its scene it decides whether it may be used here at
/// all: not once the player chose to rate, and not in a scene started after the play-time timer ran out.
/// The results ask it to show the dialog at the end of a won race; rating opens the store page and is
/// remembered for good, closing only hides the dialog.
/// </summary>
public sealed class RateUs : Component
{
    public SceneObject? dialogRateUs;

    public const string ShowEvent = "Dialog RateUs Show";
    public const string YesEvent = "Dialog RateUs Button Yes Pressed";
    public const string CloseEvent = "Dialog RateUs Button Close Pressed";

    protected override void OnStart()
    {
        Enabled = !Prefs.LoadBool(SaveKeys.RateUsUse, false);
        var timer = RateUsTimer.InstanceOf(Host);
        if (timer != null && timer.delay <= 0f) Enabled = false;
    }

    public void ShowDialog()
    {
        var timer = RateUsTimer.InstanceOf(Host);
        if (timer == null || !timer.ready) return;
        Host.Analytics.Event(ShowEvent);
        dialogRateUs?.SetActive(true);
    }

    public void OnBtnRateYes()
    {
        StorePage.Open(Host);
        Prefs.SaveBool(SaveKeys.RateUsUse, true);
        Host.Analytics.Event(YesEvent);
        dialogRateUs?.SetActive(false);
        AdsManager.InstanceOf(Host)?.ResetTimeToShowAds();
    }

    public void OnBtnRateClose()
    {
        Prefs.SaveBool(SaveKeys.RateUsUse, false);
        Host.Analytics.Event(CloseEvent);
        dialogRateUs?.SetActive(false);
    }
}
