/*
 * Hangs a small canvas on the car as a child object, stacks two images on it, and returns the
 * CanvasHPBar that holds the upper one as its hpBar.
 */
using System.Numerics;
using Game;
using Host;

namespace App.Scenes;

/// <summary>The floating health bar over an AI racer: a world-space canvas with a dark back and a horizontal fill.</summary>
public static class HealthBar
{
    public const float Height = 2.1f;

    public static CanvasHPBar Add(SceneObject car)
    {
        var obj = car.CreateChild("HP Bar", new Vector3(0, Height, 0));
        var canvas = obj.AddComponent<UiCanvas>();
        canvas.WorldSpace = true;
        canvas.ReferenceResolution = new Vector2(170, 26);
        // Scales the 170 by 26 canvas to 1.7 by 0.26 world units.
        canvas.WorldUnitsPerCanvasUnit = 0.01f;
        Image(obj, "Back", margin: 0f, new Rgba(0.05f, 0.05f, 0.06f, 0.85f));
        // Inset by 4 where the back has 0, so the back shows as a dark rim.
        var fill = Image(obj, "Fill", margin: 4f, new Rgba(0.95f, 0.2f, 0.15f));
        fill.FillMethod = FillMethod.Horizontal;
        var bar = obj.AddComponent<CanvasHPBar>();
        bar.hpBar = fill;
        return bar;
    }

    private static UiImage Image(SceneObject canvas, string name, float margin, Rgba colour)
    {
        var obj = canvas.CreateChild(name);
        obj.AddComponent<UiRect>().Stretch(margin);
        var image = obj.AddComponent<UiImage>();
        image.Color = colour;
        // Keeps the bar from catching pointer hits.
        image.RaycastTarget = false;
        return image;
    }
}
