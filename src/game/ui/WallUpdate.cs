using Host;

namespace Game;

/// <summary>
/// Scrolls the main texture of one material sideways at one texture width per second; every object that
/// uses the material scrolls together. A frame of a tenth of a second or longer is skipped, so a hitch does
/// not make the picture jump.
/// </summary>
public sealed class WallUpdate : Component
{
    public const float LongFrameSeconds = 0.1f;

    public Material? wall;
    /// <summary>The current horizontal texture offset, between -1 and 0 once it has moved.</summary>
    public float f;

    protected override void OnStart() => wall?.SetTextureOffset(Material.MainTexProperty, System.Numerics.Vector2.Zero);

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt >= LongFrameSeconds || wall == null) return;
        f -= dt;
        if (f < -1f) f += 1f;
        wall.SetTextureOffset(Material.MainTexProperty, new System.Numerics.Vector2(f, 0f));
    }
}
