namespace Host;

/// <summary>A text widget: content (with &lt;b&gt; and &lt;i&gt; runs), colour and scale.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public float Scale { get; set; } = 1f;
}
