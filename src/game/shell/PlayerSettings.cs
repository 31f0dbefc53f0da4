using Host;

namespace Game;

/// <summary>
/// The player's own settings: sound and music volume and the fullscreen switch, kept in the settings file
/// and applied to the sound and the window as soon as they change.
/// </summary>
public static class PlayerSettings
{
    public const string SoundVolumeKey = "SoundVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string FullscreenKey = "Fullscreen";

    /// <summary>
    /// Applies the stored settings; a volume that is not a number from 0 to 1, or a fullscreen switch that is
    /// neither true nor false, is logged and replaced by its default.
    /// </summary>
    public static void Apply(GameHost host)
    {
        var audio = AudioSystem.Of(host);
        audio.SoundVolume = Read(host, SoundVolumeKey);
        audio.MusicVolume = Read(host, MusicVolumeKey);
        host.App.Fullscreen = ReadFullscreen(host);
    }

    public static float SoundVolume(GameHost host) => AudioSystem.Of(host).SoundVolume;

    public static float MusicVolume(GameHost host) => AudioSystem.Of(host).MusicVolume;

    public static void SetSoundVolume(GameHost host, float volume)
    {
        AudioSystem.Of(host).SoundVolume = volume;
        Keep(host, SoundVolumeKey, AudioSystem.Of(host).SoundVolume);
    }

    public static void SetMusicVolume(GameHost host, float volume)
    {
        AudioSystem.Of(host).MusicVolume = volume;
        Keep(host, MusicVolumeKey, AudioSystem.Of(host).MusicVolume);
    }

    public static void SetFullscreen(GameHost host, bool on)
    {
        host.App.Fullscreen = on;
        host.Settings.SetBool(FullscreenKey, on);
        host.Settings.Save();
    }

    private static void Keep(GameHost host, string key, float value)
    {
        host.Settings.SetFloat(key, value);
        host.Settings.Save();
    }

    private static bool ReadFullscreen(GameHost host)
    {
        bool fallback = bool.Parse(Settings.Defaults[FullscreenKey]);
        if (bool.TryParse(host.Settings[FullscreenKey], out bool on)) return on;
        host.Log.Error($"setting {FullscreenKey} \"{host.Settings[FullscreenKey]}\" is neither true nor false; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    private static float Read(GameHost host, string key)
    {
        float fallback = float.Parse(Settings.Defaults[key], System.Globalization.CultureInfo.InvariantCulture);
        float v = host.Settings.GetFloat(key, float.NaN);
        if (float.IsNaN(v) || v < 0f || v > 1f)
        {
            host.Log.Error($"setting {key} \"{host.Settings[key]}\" is not a volume from 0 to 1; using {fallback}");
            return fallback;
        }
        return v;
    }
}
