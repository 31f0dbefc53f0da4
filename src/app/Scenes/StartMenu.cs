/*
 * Builds the menu scene in code: camera, listener and a canvas holding the texts and a button for
 * each entry of Choices. Build runs once per scene, and after that only the click handlers made in
 * AddChoice do anything. The chosen car reaches the next scene through the saved preferences.
 */
using System.Numerics;
using App.Content;
using Game;
using Host;

namespace App.Scenes;

/// <summary>
/// The first screen until the garage and map screens exist: the title and one button per way to play.
/// A button saves the car to drive as the selected car and loads its scene.
/// </summary>
public static class StartMenu
{
    public const string Title = "<b>Street Chase</b>";

    /// <summary>The buttons, top to bottom: label, garage car number (-1 keeps the selection), scene.</summary>
    public static readonly (string Label, int CarNum, string Scene)[] Choices =
    [
        ("<b>Race</b>  <i>outrun the police</i>", 0, ChaseLevel.SceneName),
        ("<b>Police</b>  <i>catch the racers</i>", 1, ChaseLevel.SceneName),
        ("<b>Showroom</b>  <i>free drive</i>", -1, "Showroom"),
    ];

    public static void Build(GameHost host)
    {
        // Time scale outlives a scene's objects, so a value left by earlier play would otherwise
        // carry over into the menu.
        host.Time.TimeScale = 1f;
        var camera = host.CreateObject("MenuCamera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.ClearColor = new Rgba(0.09f, 0.11f, 0.16f);
        host.CreateObject("Listener").AddComponent<AudioListener>();

        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        AddText(canvas, "Title", Title, 84, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(900, 110));
        AddText(canvas, "Tagline", "<i>Win races, dodge the police, or drive the police car yourself.</i>", 26,
            new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1000, 40));
        for (int i = 0; i < Choices.Length; i++) AddChoice(host, canvas, i);
        AddText(canvas, "Keys", "Arrows or WASD drive   Space handbrake   Shift boost   Esc pause   F11 fullscreen", 22,
            new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1100, 36));
    }

    private static void AddChoice(GameHost host, SceneObject canvas, int index)
    {
        // These locals belong to this call, so each button's click handler keeps its own choice.
        var (label, carNum, scene) = Choices[index];
        var button = canvas.CreateChild($"Choice{index}");
        // Buttons sit 110 apart around the screen's middle, at heights 60, -50 and -160; being 86
        // high, they leave gaps of 24. A fourth would land at -270.
        button.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60 - index * 110), new Vector2(560, 86));
        button.AddComponent<UiImage>().Color = new Rgba(0.16f, 0.22f, 0.34f, 0.95f);
        var click = button.AddComponent<AudioSource>();
        click.Clip = GameSounds.ClickTick;
        AddText(button, "Label", label, 34, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 80));
        button.AddComponent<UiButton>().OnClick += () =>
        {
            click.Play();
            // The car is stored before the load, so the new scene can already read it while it
            // builds. The showroom's -1 skips this and leaves the earlier selection in place.
            if (carNum >= 0) host.Prefs.SetInt(SaveKeys.SelectedCar, carNum);
            host.Scenes.Load(scene);
        };
    }

    /// <summary>
    /// The anchor is a fraction of the parent, with y 1 at the top, so texts hung from the top take
    /// negative offsets.
    /// </summary>
    private static void AddText(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>().Place(anchor, position, box, new Vector2(0.5f, 0.5f));
        var widget = obj.AddComponent<UiText>();
        widget.Text = text;
        widget.FontSize = size;
    }
}
