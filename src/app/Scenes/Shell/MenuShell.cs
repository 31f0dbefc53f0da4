using System.Numerics;
using App.Content;
using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>What every menu screen carries besides its loading overlay: the button actions, the menu music and, where asked, the settings.</summary>
public static class MenuShell
{
    public sealed record Parts(Utils Utils, Playlist Music);

    public static Parts Add(GameHost host) =>
        new(host.CreateObject("Utils").AddComponent<Utils>(), Music(host, MusicTracks.Menu()));

    /// <summary>A SETTINGS button on <paramref name="canvas"/> that opens the settings screen over everything but the loading overlay.</summary>
    public static SettingsPanel AddSettings(GameHost host, SceneObject canvas, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var settingsCanvas = host.CreateObject("SettingsCanvas");
        settingsCanvas.AddComponent<UiCanvas>().SortOrder = 100;
        var settings = SettingsPanel.Build(settingsCanvas);
        settings.Owner.AddComponent<CloseOnPauseKey>().close = settings.Close;
        MenuKit.Button(canvas, "SettingsButton", anchor, position, size, "SETTINGS", settings.Open, MenuKit.QuietButtonColour, fontSize: 22);
        return settings;
    }

    /// <summary>A looping music source with a playlist that starts it a second into the scene.</summary>
    public static Playlist Music(GameHost host, List<AudioClip> tracks)
    {
        var obj = host.CreateObject("Music");
        var source = obj.AddComponent<AudioSource>();
        source.Loop = true;
        source.Channel = AudioChannel.Music;
        source.Volume = 0.6f;
        var playlist = obj.AddComponent<Playlist>();
        playlist.playlist = tracks;
        playlist.autoStart = true;
        return playlist;
    }
}
