/*
 * Builds menu widgets out of scene objects: a helper creates a child of the given parent, places
 * its rectangle, then adds the image, text or button components. Screen makes the roots of a menu
 * scene, and the canvas it returns is the parent that screens hand to the other helpers. Button
 * puts its caption on with Label. What comes back is the object or component the caller needs for
 * nesting, wiring or later changes; nothing but the shared colours is kept here.
 */
using System.Numerics;
using App.Content;
using Host;

namespace App.Scenes.Shell;

/// <summary>Widgets the menus share: panels, labels and buttons that click.</summary>
public static class MenuKit
{
    public static readonly Rgba PanelColour = new(0.06f, 0.08f, 0.12f, 0.88f);
    public static readonly Rgba ButtonColour = new(0.12f, 0.35f, 0.75f, 0.95f);
    public static readonly Rgba QuietButtonColour = new(0.25f, 0.28f, 0.34f, 0.95f);

    /// <summary>A camera that clears to <paramref name="clear"/>, the scene's ears and a canvas.</summary>
    public static (SceneObject Canvas, AudioListener Listener) Screen(GameHost host, Rgba clear)
    {
        var camera = host.CreateObject("MenuCamera").AddComponent<Camera>();
        camera.IsMain = true;
        camera.ClearColor = clear;
        // The listener is returned beside the canvas because a scene needs it again: Splash passes
        // it to its loading overlay.
        var listener = host.CreateObject("Listener").AddComponent<AudioListener>();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        return (canvas, listener);
    }

    /// <summary>
    /// Returns the object and not its image, so that callers can use it as the parent of further
    /// widgets. A null colour means PanelColour.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Rgba? colour = null)
    {
        var panel = parent.CreateChild(name);
        panel.AddComponent<UiRect>().Place(anchor, position, size);
        panel.AddComponent<UiImage>().Color = colour ?? PanelColour;
        return panel;
    }

    /// <summary>A panel that covers its parent (the whole screen under a canvas).</summary>
    public static SceneObject Cover(SceneObject parent, string name, Rgba colour)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>().Stretch();
        obj.AddComponent<UiImage>().Color = colour;
        return obj;
    }

    public static UiText Label(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Rgba? colour = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour ?? Rgba.White;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button with a label that ticks when pressed and then runs <paramref name="action"/>.</summary>
    public static UiButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        Action action, Rgba? colour = null, float fontSize = 30)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        obj.AddComponent<UiImage>().Color = colour ?? ButtonColour;
        var click = obj.AddComponent<AudioSource>();
        click.Clip = GameSounds.ClickTick;
        var button = obj.AddComponent<UiButton>();
        // The caption has the button's own size and is centred on it. It is no raycast target, so
        // the pointer meets the button and not the text. SettingsPanel.Build finds this child by
        // the name "Label", so renaming it breaks the fullscreen button there.
        Label(obj, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size, text, fontSize).RaycastTarget = false;
        // Handlers run in the order they were added: the tick starts before the action, which may
        // hide this button or leave the scene.
        button.OnClick += click.Play;
        button.OnClick += action;
        return button;
    }
}
