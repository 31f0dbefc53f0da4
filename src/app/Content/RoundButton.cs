using Game;
using Host;

namespace App.Content;

/// <summary>Turns a square button into a round one: a disc picture whose see-through corners let touches pass to what lies behind.</summary>
public static class RoundButton
{
    public static SceneObject Make(SceneObject button)
    {
        var image = button.GetComponent<UiImage>() ?? throw new ArgumentException($"button '{button.Name}' has no image");
        image.Sprite = Sprite.Whole(EffectTextures.RoundButton);
        button.AddComponent<AlphaButtonClickMask>();
        return button;
    }
}
