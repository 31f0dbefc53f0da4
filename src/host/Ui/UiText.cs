namespace Host;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text widget: content (with &lt;b&gt; and &lt;i&gt; runs), colour, scale, font size in canvas units and
/// alignment inside its <see cref="UiRect"/> (or around its object's position when it has none).
/// </summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public float Scale { get; set; } = 1f;
    public float FontSize { get; set; } = 28f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    /// <summary>Draws a dark copy offset down-right first, so light text reads over the scene.</summary>
    public bool Shadow { get; set; } = true;
    /// <summary>
    /// How many times its present size the text grows to while it lives (a pop-up that swells as it fades): the
    /// faces of every size it passes through are made while its screen is prepared, not in the frames it grows in.
    /// </summary>
    public float GrowsBy { get; set; } = 1f;

    /// <summary>
    /// Whether the text is a hidden one that will grow when shown (a pop-up made ahead): the sizes it grows through
    /// are its present one up to <see cref="GrowsBy"/> times that. Once shown it may be growing already, and its
    /// present size times <see cref="GrowsBy"/> would name faces larger than it ever reaches.
    /// </summary>
    public bool WaitsToGrow => GrowsBy > 1f && !Owner.ActiveInHierarchy;
    /// <summary>Whether the text takes pointer events (false lets touches through to what lies behind).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The renderer's layout of this text, laid out again in place when text, size or alignment change.</summary>
    internal TextBlock? Layout { get; set; }
}
