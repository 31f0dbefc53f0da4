namespace Host;

/// <summary>How wide a text is in a face and size; the window renderer measures with its loaded fonts.</summary>
public interface IFontMetrics
{
    float Measure(string text, FontStyle style, float size);

    /// <summary>A piece of a longer text measured without making a string of it (where the metrics can).</summary>
    float Measure(ReadOnlySpan<char> text, FontStyle style, float size) => Measure(text.ToString(), style, size);

    float LineHeight(float size);

    /// <summary>Goes up when measurements may have changed (a face replaced by a better one): layouts made before are redone.</summary>
    int Version => 0;

    /// <summary>Whether text of this face and size is measured, for now, in another face standing in for it.</summary>
    bool IsStandIn(FontStyle style, float size) => false;
}
