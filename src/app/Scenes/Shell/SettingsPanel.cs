/*
 * Shows the two volumes and the fullscreen state and changes them through PlayerSettings, keeping
 * no copy of the values: a change is written there and Refresh then reads it back into the texts.
 * Build assembles the widgets and puts this component on the covering object itself, so showing
 * and hiding the screen means switching that one object on and off. It comes out of Build hidden,
 * and Open must be called to show it. Close raises Closed, by which PauseMenu brings its own panel
 * back.
 */
using System.Globalization;
using System.Numerics;
using Game;
using Host;

namespace App.Scenes.Shell;

/// <summary>
/// The settings screen: sound and music volume in steps of a tenth and the fullscreen switch, all by mouse.
/// Every change is applied at once and kept in the settings file.
/// </summary>
public sealed class SettingsPanel : Component
{
    private const float VolumeStep = 0.1f;

    /// <summary>
    /// Build fills these three; Refresh skips one that is null.
    /// </summary>
    public UiText? soundText;
    public UiText? musicText;
    public UiText? fullscreenText;

    /// <summary>Runs when the panel closes (the pause menu shows itself again).</summary>
    public event Action? Closed;

    public bool IsOpen => Owner.ActiveSelf;

    /// <summary>
    /// The value texts are built empty, so this refresh gives them their first content and catches
    /// changes made while the panel was hidden.
    /// </summary>
    public void Open()
    {
        Owner.SetActive(true);
        Refresh();
    }

    /// <summary>
    /// Hides before raising the event, so a handler already sees IsOpen as false. PauseMenu.Resume
    /// switches the object off directly instead, and Closed is not raised then.
    /// </summary>
    public void Close()
    {
        Owner.SetActive(false);
        Closed?.Invoke();
    }

    public void ChangeSound(int steps)
    {
        PlayerSettings.SetSoundVolume(Host, Stepped(PlayerSettings.SoundVolume(Host), steps));
        Refresh();
    }

    public void ChangeMusic(int steps)
    {
        PlayerSettings.SetMusicVolume(Host, Stepped(PlayerSettings.MusicVolume(Host), steps));
        Refresh();
    }

    public void ToggleFullscreen()
    {
        // Negates the state the application is in now, the same one Refresh displays.
        PlayerSettings.SetFullscreen(Host, !Host.App.Fullscreen);
        Refresh();
    }

    /// <summary>
    /// Counts in whole steps, so a value off the grid snaps to it and float error does not pile up:
    /// 0.5 with +1 gives 5 + 1 = 6, so 0.6; 0.34 with +1 gives 4.4, rounded to 4, so 0.4. At the
    /// top, 1.0 with +1 gives 1.1, which the clamp brings back to 1.
    /// </summary>
    private static float Stepped(float volume, int steps) => Math.Clamp(MathF.Round(volume / VolumeStep + steps) * VolumeStep, 0f, 1f);

    private void Refresh()
    {
        if (soundText != null) soundText.Text = Percent(PlayerSettings.SoundVolume(Host));
        if (musicText != null) musicText.Text = Percent(PlayerSettings.MusicVolume(Host));
        if (fullscreenText != null) fullscreenText.Text = Host.App.Fullscreen ? "<b>ON</b>" : "<b>OFF</b>";
    }

    /// <summary>
    /// Rounds to a whole percentage, so 0.7 reads "70 %".
    /// </summary>
    private static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>Builds the panel, hidden, under <paramref name="canvas"/>.</summary>
    public static SettingsPanel Build(SceneObject canvas)
    {
        var cover = MenuKit.Cover(canvas, "SettingsPanel", new Rgba(0f, 0f, 0f, 0.6f));
        var box = MenuKit.Panel(cover, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 480));
        // Created before the rows and buttons because their handlers are methods of this instance.
        var panel = cover.AddComponent<SettingsPanel>();
        MenuKit.Label(box, "Heading", new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(600, 60), "<b>Settings</b>", 44);
        panel.soundText = Row(box, "Sound", "Sound volume", 110, panel.ChangeSound);
        panel.musicText = Row(box, "Music", "Music volume", 20, panel.ChangeMusic);
        MenuKit.Label(box, "FullscreenLabel", new Vector2(0.5f, 0.5f), new Vector2(-150, -70), new Vector2(300, 60), "Fullscreen", 30,
            alignment: TextAlignment.MiddleLeft);
        var toggle = MenuKit.Button(box, "FullscreenButton", new Vector2(0.5f, 0.5f), new Vector2(160, -70), new Vector2(200, 64), "", panel.ToggleFullscreen);
        // MenuKit.Button returns the button, not its caption, so the caption is looked up by the
        // name given there. It is the text that switches between ON and OFF.
        panel.fullscreenText = toggle.Owner.FindDescendant("Label")!.GetComponent<UiText>();
        MenuKit.Button(box, "CloseButton", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(260, 70), "<b>BACK</b>", panel.Close);
        cover.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Lays out one line at height y from the middle of the box: name, minus, value, plus. The
    /// buttons pass -1 or +1 to the change method, and the value text is returned for Refresh to
    /// fill.
    /// </summary>
    private static UiText Row(SceneObject box, string name, string label, float y, Action<int> change)
    {
        MenuKit.Label(box, name + "Label", new Vector2(0.5f, 0.5f), new Vector2(-150, y), new Vector2(300, 60), label, 30, alignment: TextAlignment.MiddleLeft);
        MenuKit.Button(box, name + "Down", new Vector2(0.5f, 0.5f), new Vector2(90, y), new Vector2(70, 64), "<b>-</b>", () => change(-1), fontSize: 40);
        var value = MenuKit.Label(box, name + "Value", new Vector2(0.5f, 0.5f), new Vector2(180, y), new Vector2(110, 60), "", 30);
        MenuKit.Button(box, name + "Up", new Vector2(0.5f, 0.5f), new Vector2(270, y), new Vector2(70, 64), "<b>+</b>", () => change(1), fontSize: 40);
        return value;
    }
}
