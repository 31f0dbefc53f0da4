using System.Collections;
using Host;

namespace Game;

/// <summary>
/// Starts a lap race: the grid stands still while "3", "2", "1" pop up a second apart, then the grid is
/// released through <see cref="SpawnPoints.Go"/>, the countdown shows "GO" and the buttons and the minimap
/// come on.
/// </summary>
public sealed class GridCountdown : Component
{
    public SpawnPoints? spawnPoints;

    /// <summary>The object of the race's <see cref="Countdown"/>: activated at the release, it pops up "GO".</summary>
    public SceneObject? countdown;
    public SceneObject? canvas;
    public ObjectTemplate? expandingMessages;
    public UiGroup? cg;
    public Camera? minimapCam;

    /// <summary>Time before the first number, while the camera settles behind the player's car.</summary>
    public float leadIn = 0.5f;
    public float secondsPerNumber = 1f;
    public int from = 3;

    protected override void OnStart()
    {
        if (cg != null)
        {
            cg.Alpha = 0f;
            cg.Interactable = false;
        }
        // A number lives longer than the second between numbers: two or three are on screen at once.
        if (expandingMessages != null) ExpandingMessages.Prepare(Host, expandingMessages, 3, canvas);
        // The waits are made with the level: the numbers then come up without making anything.
        StartRoutine(CountIE(Wait.Seconds(leadIn), Wait.Seconds(secondsPerNumber)));
    }

    private IEnumerator CountIE(Wait lead, Wait perNumber)
    {
        Time.TimeScale = 1f;
        yield return lead;
        for (int n = from; n >= 1; n--)
        {
            if (expandingMessages != null) ExpandingMessages.Show(Host, expandingMessages, canvas, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return perNumber;
        }
        Release();
    }

    /// <summary>Releases the grid now (also bound to a start control that skips the count).</summary>
    public void Release()
    {
        if (spawnPoints == null || spawnPoints.Released) return;
        spawnPoints.Go();
        countdown?.SetActive(true);
        if (cg != null)
        {
            cg.Alpha = 1f;
            cg.Interactable = true;
        }
        if (minimapCam != null) minimapCam.Enabled = true;
    }
}
