using System.Numerics;

namespace Host;

/// <summary>
/// A picture (or a plain colour block) filling its <see cref="UiRect"/>. A fill amount below 1 shows part of
/// it, from the left or clockwise from the top. <see cref="HitTestFilter"/> may refuse touches on parts of it.
/// </summary>
public sealed class UiImage : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    private float _fill = 1f;
    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Takes pointer events (off for decoration).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Asked for each pointer event inside the rectangle, with the screen point and the event's camera; false lets it through.</summary>
    public Func<Vector2, Camera?, bool>? HitTestFilter { get; set; }

    /// <summary>Loads the picture from a texture resource; keeps the old one and logs when it is missing.</summary>
    public bool SetPicture(string resourcePath, bool readable = false)
    {
        var texture = Texture.Load(Host, resourcePath, readable);
        if (texture == null) return false;
        Sprite = Sprite.Whole(texture);
        return true;
    }
}
