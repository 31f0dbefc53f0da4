using Host;

namespace Game;

/// <summary>
/// The map screen: when it opens it hides the maps that are still locked, shows each level's trophy and
/// hides the new-map badges the player has already opened. Map 0 is always open; map k (from 1) opens with
/// the first wins of races. The screen itself only reads the store; the map buttons load the levels.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>One per lockable map: buttons[k - 1] belongs to map k.</summary>
    public SceneObject[] buttons = [];

    /// <summary>One per level: trophyImages[n] shows the trophy of level n.</summary>
    public UiImage[] trophyImages = [];

    /// <summary>The pictures for trophy values 1, 2 and 3.</summary>
    public Sprite?[] trophySprite = [];

    /// <summary>The new-map badges: newMap[i] belongs to badge index i.</summary>
    public SceneObject[] newMap = [];

    /// <summary>Session values that unlock map 1 to 5: 2 opens map 1, ... 6 opens map 5.</summary>
    private const int FirstUnlockingSession = 2;
    private const int LastUnlockingSession = 6;

    protected override void OnStart()
    {
        ApplySessionUnlock();
        HideLockedMaps();
        ShowTrophies();
        HideSeenBadges();
    }

    /// <summary>Marks badge <paramref name="id"/> as seen; the badge goes the next time the screen opens.</summary>
    public void OpenNew(int id)
    {
        if (id < 0) return;
        Prefs.SetInt(SaveKeys.NewMap(id), 1);
    }

    /// <summary>Locks every lockable map again; won levels, trophies and badges stay.</summary>
    public void ResetPrefs()
    {
        Prefs.SetInt(SaveKeys.SessionNumber, 0);
        for (int k = 1; k <= buttons.Length; k++) Prefs.SetInt(SaveKeys.OpenLevel(k), 0);
    }

    /// <summary>True when map <paramref name="mapNum"/> (0-based, 0 always open) may be entered.</summary>
    public bool IsOpen(int mapNum) => IsOpenIn(Prefs, mapNum);

    /// <inheritdoc cref="IsOpen"/>
    public static bool IsOpenIn(PrefStore prefs, int mapNum) => mapNum == 0 || prefs.GetInt(SaveKeys.OpenLevel(mapNum), 0) != 0;

    private void ApplySessionUnlock()
    {
        int session = Prefs.GetInt(SaveKeys.SessionNumber, 0);
        if (session >= FirstUnlockingSession && session <= LastUnlockingSession)
            Prefs.SetInt(SaveKeys.OpenLevel(session - 1), 1);
    }

    private void HideLockedMaps()
    {
        for (int k = 1; k <= buttons.Length; k++)
            if (Prefs.GetInt(SaveKeys.OpenLevel(k), 0) == 0 && buttons[k - 1].IsLive()) buttons[k - 1].SetActive(false);
    }

    private void ShowTrophies()
    {
        for (int n = 0; n < trophyImages.Length; n++)
        {
            var image = trophyImages[n];
            if (!image.IsLive()) continue;
            int trophy = Prefs.GetInt(SaveKeys.Trophy(n), 0);
            if (trophy == 0) image.Owner.SetActive(false);
            else if (trophy >= 1 && trophy <= 3 && trophy <= trophySprite.Length) image.Sprite = trophySprite[trophy - 1];
        }
    }

    private void HideSeenBadges()
    {
        for (int i = 0; i < newMap.Length; i++)
            if (Prefs.GetInt(SaveKeys.NewMap(i), 0) == 1 && newMap[i].IsLive()) newMap[i].SetActive(false);
    }
}
