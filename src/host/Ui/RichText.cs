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
            if (text[i] == '<' && TryTag(text, i, out var tag, out int length) && Applies(tag, bold, italic))
            {
                Flush();
                switch (tag)
                {
                    case "b": bold++; break;
                    case "/b": bold--; break;
                    case "i": italic++; break;
                    case "/i": italic--; break;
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

    private static bool TryTag(string text, int at, out string tag, out int length)
    {
        int close = text.IndexOf('>', at + 1);
        tag = close > at ? text.Substring(at + 1, close - at - 1).ToLowerInvariant() : "";
        length = close - at + 1;
        return tag is "b" or "/b" or "i" or "/i";
    }

    private static bool Applies(string tag, int bold, int italic) => tag switch
    {
        "/b" => bold > 0,
        "/i" => italic > 0,
        _ => true,
    };
}
