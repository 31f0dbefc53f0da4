using System.Collections;
using Host;

namespace Game;

/// <summary>
/// Moves from one scene to another behind a loading overlay with a progress bar, and on arrival in a scene
/// takes the overlay away and plays the arrival animation. One sits in every scene that shows the overlay.
/// </summary>
public sealed class SceneLoader : Component
{
    private static readonly Rgba ClearedBackground = new(0.16f, 0.16f, 0.16f, 1f);

    public SceneObject? loading;
    public UiImage? loadingBar;
    public AudioListener? listener;
    public UiAnimation? darkScreen;
    public bool enableStart = true;
    public bool clearImage;
    public UiImage? background;
    public int mapIDScene;

    /// <summary>A load has been started from this scene.</summary>
    public bool load;

    /// <summary>Covers the start of the scene so the player does not see it assemble.</summary>
    protected override void OnCreate()
    {
        if (loading == null || !enableStart) return;
        loading.SetActive(true);
        if (listener != null) listener.Enabled = false;
    }

    protected override void OnStart() => StartRoutine(UncoverIE());

    private IEnumerator UncoverIE()
    {
        yield return Wait.EndOfFrame;
        if (loading.IsLive())
        {
            loading!.SetActive(false);
            if (listener.IsLive()) listener!.Enabled = true;
        }
        if (darkScreen.IsLive())
        {
            darkScreen!.Owner.SetActive(true);
            darkScreen.Play();
        }
    }

    /// <summary>Loads scene number <paramref name="index"/> behind the overlay; a second request while loading is ignored.</summary>
    public void LoadScene(int index)
    {
        if (load) return;
        Time.TimeScale = 1f;
        if (clearImage && index != mapIDScene && background != null)
        {
            background.Sprite = null;
            background.Color = ClearedBackground;
        }
        if (loading != null) loading.SetActive(true);
        Log.Info($"leaving scene \"{Host.Scenes.ActiveName}\" for scene {index}");
        StartRoutine(LoadIE(index));
    }

    /// <summary>Loads the active scene again; the overlay and its background are left as they are.</summary>
    public void ReloadScene()
    {
        if (load) return;
        Time.TimeScale = 1f;
        StartRoutine(LoadIE(Host.Scenes.ActiveIndex));
    }

    private IEnumerator LoadIE(int index)
    {
        load = true;
        yield return Wait.Seconds(0.2f);
        var operation = Host.Scenes.LoadAsync(index);
        while (operation is { IsDone: false })
        {
            if (loadingBar != null) loadingBar.FillAmount = operation.Progress;
            yield return Wait.NextFrame;
        }
        // Arriving in the new scene destroys this component and ends the routine; getting here means the
        // load did not happen, so the player is handed back the scene they are in.
        if (operation == null || operation.Failed) Recover();
    }

    private void Recover()
    {
        Log.Error($"could not leave scene \"{Host.Scenes.ActiveName}\"; staying here");
        load = false;
        if (loading != null) loading.SetActive(false);
        if (listener.IsLive()) listener!.Enabled = true;
    }
}
