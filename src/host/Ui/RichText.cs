namespace Host;

/// <summary>A piece of text drawn in one style.</summary>
public readonly record struct TextRun(string Text, FontStyle Style);

/// <summary>
/// Splits text with &lt;b&gt;…&lt;/b&gt; and &lt;i&gt;…&lt;/i&gt; markup into styled runs. Tags nest; a closing
/// tag without its opening one and any other tag are kept as literal text, so a stray "&lt;" shows as typed.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var current = new System.Text.StringBuilder();
        int bold = 0, italic = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TagAt(text, i, out var tag, out int length) && Applies(tag, bold, italic))
            {
                Flush();
                switch (tag)
                {
                    case Tag.Bold: bold++; break;
                    case Tag.EndBold: bold--; break;
                    case Tag.Italic: italic++; break;
                    case Tag.EndItalic: italic--; break;
                }
                i += length;
                continue;
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (current.Length == 0) return;
            var style = (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
            if (runs.Count > 0 && runs[^1].Style == style) runs[^1] = runs[^1] with { Text = runs[^1].Text + current };
            else runs.Add(new TextRun(current.ToString(), style));
            current.Clear();
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.Text));

    internal enum Tag { None, Bold, EndBold, Italic, EndItalic }

    /// <summary>Whether a tag the markup knows starts at <paramref name="at"/> (a '&lt;'), read without making strings.</summary>
    internal static bool TagAt(string text, int at, out Tag tag, out int length)
    {
        tag = Tag.None;
        int close = text.IndexOf('>', at + 1);
        length = close - at + 1;
        if (close < 0) return false;
        var name = text.AsSpan(at + 1, close - at - 1);
        bool end = name.Length > 0 && name[0] == '/';
        if (end) name = name[1..];
        if (name.Length != 1) return false;
        tag = char.ToLowerInvariant(name[0]) switch
        {
            'b' => end ? Tag.EndBold : Tag.Bold,
            'i' => end ? Tag.EndItalic : Tag.Italic,
            _ => Tag.None,
        };
        return tag != Tag.None;
    }

    /// <summary>A closing tag applies only inside its opening one.</summary>
    internal static bool Applies(Tag tag, int bold, int italic) => tag switch
    {
        Tag.EndBold => bold > 0,
        Tag.EndItalic => italic > 0,
        _ => true,
    };
}
