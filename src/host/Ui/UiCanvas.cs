using System.Numerics;

namespace Host;

/// <summary>
/// The root of an interface tree. Its children are laid out in canvas units; the canvas scales them from
/// <see cref="ReferenceResolution"/> to the screen, blending between fitting the width (0) and the height (1).
/// The first canvas to run in a frame delivers that frame's pointer events to all canvases.
/// A <see cref="WorldSpace"/> canvas is instead a flat panel of the 3D scene: it has the reference size,
/// stands in its object's XY plane centred on the object, reads correctly from the side its forward axis
/// points to, is drawn by every camera that sees its object's layer and takes no pointer events.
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
        into.RemoveAll(static c => !c.IsActiveAndEnabled || c.WorldSpace);
        into.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
    }
    /// <summary>0 scales with the screen width, 1 with the height, in between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Canvases draw and take pointer events in increasing order; higher is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>A panel in the 3D scene rather than an overlay of the screen.</summary>
    public bool WorldSpace { get; set; }

    /// <summary>Size of one canvas unit in the world, before the object's own scale (world-space canvases).</summary>
    public float WorldUnitsPerCanvasUnit { get; set; } = 0.01f;

    /// <summary>The world-space canvases that are switched on, in creation order, into <paramref name="into"/>.</summary>
    public static void InWorld(GameHost host, List<UiCanvas> into)
    {
        host.FindAll(into);
        into.RemoveAll(static c => !c.IsActiveAndEnabled || !c.WorldSpace);
    }

    /// <summary>A canvas point to the canvas object's local space (world-space canvases).</summary>
    public Vector3 CanvasToLocal(Vector2 p)
    {
        var half = ReferenceResolution / 2f;
        float s = WorldUnitsPerCanvasUnit;
        // Seen from the forward side, the object's -X runs to the viewer's right.
        return new Vector3(-(p.X - half.X) * s, (p.Y - half.Y) * s, 0f);
    }

    /// <summary>Canvas units to screen pixels (1 for a world-space canvas, whose units are not pixels).</summary>
    public float ScaleFactor
    {
        get
        {
            if (WorldSpace) return 1f;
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
            if (WorldSpace) return ReferenceResolution;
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
