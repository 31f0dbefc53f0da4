using System.Numerics;
using Host;

namespace Game;

/// <summary>
/// Lets touches fall through the see-through parts of a button picture (round or shaped buttons), so they
/// reach whatever lies behind. The picture's texture must be readable on the processor side.
/// </summary>
public sealed class AlphaButtonClickMask : Component
{
    public const string NeedsReadableTexture = "This script need an Image with a readbale Texture2D to work.";
    /// <summary>Touches on pixels at or below this alpha pass through.</summary>
    public const float AlphaThreshold = 0.1f;

    private UiImage? _image;
    private UiRect? _rect;

    protected override void OnStart()
    {
        _image = GetComponent<UiImage>();
        _rect = GetComponent<UiRect>();
        if (_image == null) return;
        CheckReadable(_image.Sprite?.Texture);
        _image.HitTestFilter = IsRaycastLocationValid;
    }

    private void CheckReadable(Texture? texture)
    {
        if (texture == null)
        {
            Log.Error(NeedsReadableTexture);
            return;
        }
        try
        {
            texture.GetPixels();
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            Log.Error(NeedsReadableTexture);
        }
    }

    /// <summary>Whether a touch at <paramref name="screenPoint"/> hits the picture's opaque part.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (_image?.Sprite is not { } sprite || _rect == null || !sprite.Texture.IsReadable) return true;
        if (!_rect.ScreenPointToLocal(screenPoint, out var local)) return false;
        var size = _rect.LocalRect.Size;
        if (size.X <= 0f || size.Y <= 0f) return false;
        // Local points are measured from the pivot; with the pivot at the top-right corner this is 1 + x / width.
        float u = _rect.Pivot.X + local.X / size.X;
        float v = _rect.Pivot.Y + local.Y / size.Y;
        float px = (sprite.Left + u * sprite.Width) / sprite.Texture.Width;
        float py = (sprite.Bottom + v * sprite.Height) / sprite.Texture.Height;
        return sprite.Texture.SampleBilinear(px, py).A > AlphaThreshold;
    }
}
