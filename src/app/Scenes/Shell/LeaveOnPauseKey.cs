using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>
/// The pause key (Escape) on a level's win or lose screen: the race is over, so there is nothing to pause.
/// It answers the rate question with "not now" when that is asked over the screen, and otherwise leaves
/// for the map screen as the screen's MAP button does, the way back a player reaches for.
/// </summary>
public sealed class LeaveOnPauseKey : Component
{
    /// <summary>The end screens; the key only acts while one of them is shown.</summary>
    public SceneObject[] screens = [];
    public RateUs? rateUs;
    public Action? leave;
    /// <summary>The level's pause menu: a key that closes a pause opened before the end is the menu's alone.</summary>
    public PauseMenu? pause;

    protected override void OnFrame()
    {
        if (!Host.Input.PausePressed || !AnyScreenShown()) return;
        if (pause != null && (pause.Paused || pause.TookKeyThisFrame)) return;
        if (rateUs != null && rateUs.dialogRateUs is { ActiveInHierarchy: true }) rateUs.OnBtnRateClose();
        else leave?.Invoke();
    }

    private bool AnyScreenShown()
    {
        foreach (var screen in screens)
            if (screen.IsLive() && screen.ActiveInHierarchy) return true;
        return false;
    }
}
