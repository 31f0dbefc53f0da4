using System.Numerics;

namespace Host;

/// <summary>
/// A layout rectangle inside its parent's rectangle (or the canvas). Anchors are fractions of the parent
/// (0,0 bottom-left, 1,1 top-right); <see cref="Size"/> adds to the anchored span; the object's local
/// position (x, y) moves the pivot from its anchored point; the object's local scale scales about the pivot.
/// Units are canvas units, y up.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = new(100, 100);

    public Vector3 LocalPosition
    {
        get => Owner.LocalPosition;
        set => Owner.LocalPosition = value;
    }

    public Vector3 LocalScale
    {
        get => Owner.LocalScale;
        set => Owner.LocalScale = value;
    }

    /// <summary>Anchors both at one point with a fixed size: the common case for a widget.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        LocalPosition = new Vector3(position, LocalPosition.Z);
        Size = size;
    }

    /// <summary>Fills the parent with the given margins.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = new Vector2(-2 * margin);
        LocalPosition = new Vector3(0, 0, LocalPosition.Z);
    }

    public UiCanvas? Canvas => Owner.GetComponentInParent<UiCanvas>();

    /// <summary>The nearest rectangle up the parent chain, or null when the parent is the canvas itself.</summary>
    public UiRect? ParentRect => Owner.Parent?.GetComponentInParent<UiRect>() is { } p && IsBelowCanvas(p) ? p : null;

    private bool IsBelowCanvas(UiRect p) => p.Owner.GetComponentInParent<UiCanvas>() == Canvas && p.Owner.GetComponent<UiCanvas>() == null;

    /// <summary>The unscaled rectangle in the parent's layout space: (min corner, size).</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var (pMin, pSize) = ParentLayoutRect();
            var aMin = pMin + AnchorMin * pSize;
            var aMax = pMin + AnchorMax * pSize;
            var size = aMax - aMin + Size;
            var pivotAt = aMin + (aMax - aMin) * Pivot + new Vector2(LocalPosition.X, LocalPosition.Y);
            return (pivotAt - Pivot * size, size);
        }
    }

    private (Vector2 Min, Vector2 Size) ParentLayoutRect()
    {
        var parent = ParentRect;
        if (parent != null) return parent.LocalRect;
        var canvas = Canvas;
        return (Vector2.Zero, canvas?.Size ?? new Vector2(Graphics.Of(Host).ScreenWidth, Graphics.Of(Host).ScreenHeight));
    }

    /// <summary>A point of this rectangle's layout space in canvas units, after every scale up the chain.</summary>
    public Vector2 ToCanvas(Vector2 layoutPoint)
    {
        var (min, size) = LocalRect;
        var pivot = min + Pivot * size;
        var s = new Vector2(LocalScale.X, LocalScale.Y);
        var p = pivot + (layoutPoint - pivot) * s;
        return ParentRect?.ToCanvas(p) ?? p;
    }

    /// <summary>How much this rectangle's content is scaled vertically by every scale up the chain.</summary>
    public float ToCanvasScaleY()
    {
        float s = LocalScale.Y;
        for (var p = ParentRect; p != null; p = p.ParentRect) s *= p.LocalScale.Y;
        return s;
    }

    /// <summary>The inverse of <see cref="ToCanvas"/>; false when a scale of zero makes it undefined.</summary>
    public bool FromCanvas(Vector2 canvasPoint, out Vector2 layoutPoint)
    {
        var p = canvasPoint;
        var parent = ParentRect;
        if (parent != null && !parent.FromCanvas(canvasPoint, out p))
        {
            layoutPoint = default;
            return false;
        }
        var (min, size) = LocalRect;
        var pivot = min + Pivot * size;
        if (MathF.Abs(LocalScale.X) < 1e-9f || MathF.Abs(LocalScale.Y) < 1e-9f)
        {
            layoutPoint = default;
            return false;
        }
        layoutPoint = pivot + (p - pivot) / new Vector2(LocalScale.X, LocalScale.Y);
        return true;
    }

    /// <summary>The rectangle on screen in pixels: top-left corner and size.</summary>
    public (Vector2 TopLeft, Vector2 Size) ScreenRect
    {
        get
        {
            var (min, size) = LocalRect;
            var a = ToCanvas(min);
            var b = ToCanvas(min + size);
            var canvas = Canvas;
            Vector2 sa = canvas?.CanvasToScreen(a) ?? a, sb = canvas?.CanvasToScreen(b) ?? b;
            var tl = Vector2.Min(sa, sb);
            return (tl, Vector2.Abs(sb - sa));
        }
    }

    /// <summary>
    /// A screen pixel (origin top-left) to this rectangle's local coordinates: measured from the pivot, in
    /// unscaled canvas units, y up. False when the point cannot be mapped.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var canvas = Canvas;
        var cp = canvas?.ScreenToCanvas(screenPoint) ?? screenPoint;
        if (!FromCanvas(cp, out var layout))
        {
            local = default;
            return false;
        }
        var (min, size) = LocalRect;
        local = layout - (min + Pivot * size);
        return true;
    }

    /// <summary>Whether a screen pixel falls inside the rectangle.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!ScreenPointToLocal(screenPoint, out var local)) return false;
        var size = LocalRect.Size;
        var fromMin = local + Pivot * size;
        return fromMin.X >= 0 && fromMin.Y >= 0 && fromMin.X <= size.X && fromMin.Y <= size.Y;
    }
}
