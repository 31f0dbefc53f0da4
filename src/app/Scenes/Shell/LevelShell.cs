using System.Numerics;
using App.Content;
using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>
/// What every level carries around its race: the loading overlay and its loader, the button actions, the
/// map's music and the pause menu with its button.
/// </summary>
public static class LevelShell
{
    public sealed record Parts(SceneLoader Loader, Utils Utils, PauseMenu Pause, Playlist Music);

    /// <summary>
    /// Map <paramref name="map"/>'s music, to hand to <see cref="Add"/>, composed on a worker while the level is
    /// built: composing takes longer than building most of a level. Nothing waits for it, as the playlist starts
    /// its music a second into the level, by when the composing is long done. A host that cannot play sound and a
    /// start-up rehearsal leave the music to be composed if it is ever played.
    /// </summary>
    public static List<AudioClip> PrepareMusic(GameHost host, int map)
    {
        var music = MusicTracks.ForMap(map);
        if (ComposesMusicAhead(host))
            _ = Task.Run(() =>
            {
                foreach (var clip in music) _ = clip.Samples;
            });
        return music;
    }

    /// <summary>
    /// Whether a level's music is worth composing while it is built: only where it can be heard. Without a
    /// sound device (no window, sound switched off, a benchmark's bare host, a sound card that failed to open)
    /// the composing would only take processor time from the build, all of it on a machine with one or two cores.
    /// </summary>
    public static bool ComposesMusicAhead(GameHost host)
    {
        var run = RunOptions.Of(host);
        return !run.Headless && !run.Rehearsal && CanBeHeard(host);
    }

    /// <summary>Whether the host has a sound device that plays.</summary>
    public static bool CanBeHeard(GameHost host) => AudioSystem.Of(host).Backend is { CanPlay: true };

    /// <summary>The shell of a level whose music is <paramref name="music"/> (see <see cref="PrepareMusic"/>).</summary>
    public static Parts Add(GameHost host, AudioListener? listener, List<AudioClip> music)
    {
        var utils = host.CreateObject("Utils").AddComponent<Utils>();
        var loader = LoadingOverlay.Add(host, listener);
        var playlist = MenuShell.Music(host, music);

        var canvasObj = host.CreateObject("PauseCanvas");
        canvasObj.AddComponent<UiCanvas>().SortOrder = 500;
        var pause = canvasObj.AddComponent<PauseMenu>();
        pause.utils = utils;
        pause.loader = loader;
        pause.mapScene = SceneCatalog.MapScene;
        pause.pauseButton = MenuKit.Button(canvasObj, "PauseButton", new Vector2(1, 1), new Vector2(-270, -14), new Vector2(64, 64), "<b>II</b>", pause.Pause,
            MenuKit.QuietButtonColour, 30).Owner;
        pause.panel = Panel(canvasObj, pause);
        pause.settings = SettingsPanel.Build(canvasObj);
        return new Parts(loader, utils, pause, playlist);
    }

    private static SceneObject Panel(SceneObject canvas, PauseMenu pause)
    {
        var cover = MenuKit.Cover(canvas, "PausePanel", new Rgba(0f, 0f, 0f, 0.55f));
        var box = MenuKit.Panel(cover, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 560));
        MenuKit.Label(box, "Heading", new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(400, 60), "<b>Paused</b>", 46);
        (string Name, string Text, Action Act)[] rows =
        [
            ("ResumeButton", "<b>RESUME</b>", pause.Resume),
            ("RestartButton", "<b>RESTART</b>", pause.RestartLevel),
            ("MapButton", "<b>MAP SCREEN</b>", pause.BackToMap),
            ("SettingsButton", "<b>SETTINGS</b>", pause.OpenSettings),
            ("QuitButton", "<b>QUIT GAME</b>", pause.QuitGame),
        ];
        for (int i = 0; i < rows.Length; i++)
            MenuKit.Button(box, rows[i].Name, new Vector2(0.5f, 1), new Vector2(0, -130 - 84 * i), new Vector2(340, 68), rows[i].Text, rows[i].Act,
                i == rows.Length - 1 ? MenuKit.QuietButtonColour : null);
        cover.SetActive(false);
        return cover;
    }
}
