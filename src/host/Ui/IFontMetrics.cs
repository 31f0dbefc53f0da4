namespace Host;

/// <summary>How wide a text is in a face and size; the window renderer measures with its loaded fonts.</summary>
public interface IFontMetrics
{
    float Measure(string text, FontStyle style, float size);
    float LineHeight(float size);
}
