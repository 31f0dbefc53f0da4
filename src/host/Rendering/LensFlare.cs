namespace Host;

/// <summary>A screen-space glow drawn over the picture at its object's position; brightness 0 hides it.</summary>
public sealed class LensFlare : Component
{
    public float Brightness { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Radius in pixels at brightness 1 on a 720-pixel-high screen.</summary>
    public float Size { get; set; } = 60f;

    /// <summary>Whether the window's last frame found scene geometry between its camera and this flare's source.</summary>
    public bool HiddenBehindScene { get; internal set; }
}
