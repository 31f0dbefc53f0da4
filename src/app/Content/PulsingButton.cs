using System.Numerics;
using Game;
using Host;

namespace App.Content;

/// <summary>
/// Makes a button invite a press: it breathes up to 15 % larger and a soft highlight sweeps across it every
/// few seconds, clipped to the button.
/// </summary>
public static class PulsingButton
{
    public static ButtonScale AddTo(SceneObject button)
    {
        button.AddComponent<UiMask>();
        var rect = button.GetComponent<UiRect>() ?? throw new ArgumentException($"button '{button.Name}' has no layout rectangle");
        float side = MathF.Max(rect.Size.Y, 40f) * 1.5f;
        var spark = button.CreateChild("Highlight");
        var sparkRect = spark.AddComponent<UiRect>();
        sparkRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        var image = spark.AddComponent<UiImage>();
        image.Sprite = Sprite.Whole(EffectTextures.ButtonHighlight);
        image.RaycastTarget = false;
        // The highlight draws over the label: it is the last child.
        var pulse = button.AddComponent<ButtonScale>();
        pulse.spark = sparkRect;
        pulse.speedScale = 0.3f;
        pulse.speedSpark = 110f;
        return pulse;
    }
}
