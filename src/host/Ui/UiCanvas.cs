using System.Numerics;

namespace Host;

/// <summary>
/// The root of an interface tree. Its children are laid out in canvas units; the canvas scales them from
/// <see cref="ReferenceResolution"/> to the screen, blending between fitting the width (0) and the height (1).
/// The first canvas to run in a frame delivers that frame's pointer events to all canvases.
/// </summary>
public sealed class UiCanvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>
    /// The enabled canvases in the order they draw (by sort order), into <paramref name="into"/>; drawing and
    /// pointer hit-tests both use it, so a touch always reaches what is drawn on top.
    /// </summary>
    public static void InDrawOrder(GameHost host, List<UiCanvas> into)
    {
        host.FindAll(into);
        into.RemoveAll(static c => !c.IsActiveAndEnabled);
        into.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }
    /// <summary>0 scales with the screen width, 1 with the height, in between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Canvases draw and take pointer events in increasing order; higher is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            var g = Graphics.Of(Host);
            float sw = g.ScreenWidth / Math.Max(1f, ReferenceResolution.X);
            float sh = g.ScreenHeight / Math.Max(1f, ReferenceResolution.Y);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(sw, 1f - m) * MathF.Pow(sh, m);
        }
    }

    /// <summary>The canvas's size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            var g = Graphics.Of(Host);
            float s = ScaleFactor;
            return new Vector2(g.ScreenWidth / s, g.ScreenHeight / s);
        }
    }

    /// <summary>A canvas point (origin bottom-left, y up) to a screen pixel (origin top-left, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        float s = ScaleFactor;
        return new Vector2(p.X * s, Graphics.Of(Host).ScreenHeight - p.Y * s);
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = ScaleFactor;
        return new Vector2(screen.X / s, (Graphics.Of(Host).ScreenHeight - screen.Y) / s);
    }

    protected internal override void OnFrame() => UiSystem.Of(Host).DispatchOncePerFrame();
}
