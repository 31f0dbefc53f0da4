using System.Numerics;

namespace Host;

/// <summary>
/// A run placed on a line: where its characters lie in its block's text (markup taken out), its face, its
/// top-left corner relative to the block, its width, and where its zero-terminated UTF-8 starts in the block.
/// </summary>
public readonly record struct PlacedRun(int Start, int Length, FontStyle Style, Vector2 Position, float Width, int Utf8Start);

/// <summary>
/// Rich text laid out in lines: the runs in order and the block's size. A widget keeps its block and lays it
/// out again in place when its text changes: the buffers only grow, so a counter ticking on screen makes no
/// garbage.
/// </summary>
public sealed class TextBlock
{
    private readonly List<PlacedRun> _runs = new(8); // a styled line or two without growing
    private char[] _chars = new char[32];
    private byte[] _utf8 = new byte[64];
    private int _charCount, _utf8Count;

    public IReadOnlyList<PlacedRun> Runs => _runs;

    public Vector2 Size { get; private set; }

    /// <summary>The markup, size and alignment this block was last laid out for.</summary>
    private string? _markup;
    private float _laidOutSize;
    private TextAlignment _laidOutAlignment;
    internal int MetricsVersion;
    // Measured, in part, with a face standing in for one still being made: laid out again when faces arrive.
    internal bool MeasuredWithStandIn;

    /// <summary>
    /// Whether the block already holds this layout (the markup compared by value). A block measured with a
    /// stand-in face holds it only while the metrics are of the version it was measured with; one measured in its
    /// own faces keeps its widths whatever other faces arrive.
    /// </summary>
    public bool Holds(string markup, float size, TextAlignment alignment, int metricsVersion = 0) =>
        _markup != null && _laidOutSize == size && _laidOutAlignment == alignment &&
        (!MeasuredWithStandIn || MetricsVersion == metricsVersion) &&
        string.Equals(_markup, markup, StringComparison.Ordinal);

    public ReadOnlySpan<char> TextSpan(in PlacedRun run) => Chars(run.Start, run.Length);

    internal ReadOnlySpan<char> Chars(int start, int length) => _chars.AsSpan(start, length);

    public string TextOf(in PlacedRun run) => new(TextSpan(run));

    /// <summary>The run's text as UTF-8 with its terminating zero, for the window library.</summary>
    public ReadOnlySpan<byte> Utf8Of(in PlacedRun run) => _utf8.AsSpan(run.Utf8Start, System.Text.Encoding.UTF8.GetByteCount(TextSpan(run)) + 1);

    /// <summary>The start of the block's UTF-8 bytes; each run's text starts at its <see cref="PlacedRun.Utf8Start"/>.</summary>
    public ref byte Utf8Base => ref _utf8[0];

    internal void Begin(string markup, float size, TextAlignment alignment)
    {
        _markup = markup;
        _laidOutSize = size;
        _laidOutAlignment = alignment;
        _runs.Clear();
        _charCount = 0;
        _utf8Count = 0;
        Size = Vector2.Zero;
    }

    internal int CharCount => _charCount;

    internal void AppendChar(char c)
    {
        if (_charCount == _chars.Length) Array.Resize(ref _chars, _chars.Length * 2);
        _chars[_charCount++] = c;
    }

    internal int AppendUtf8(ReadOnlySpan<char> text)
    {
        int needed = System.Text.Encoding.UTF8.GetByteCount(text) + 1;
        if (_utf8Count + needed > _utf8.Length) Array.Resize(ref _utf8, Math.Max(_utf8.Length * 2, _utf8Count + needed));
        int start = _utf8Count;
        int written = System.Text.Encoding.UTF8.GetBytes(text, _utf8.AsSpan(start));
        _utf8[start + written] = 0;
        _utf8Count = start + written + 1;
        return start;
    }

    internal List<PlacedRun> RunList => _runs;

    internal void Finish(Vector2 size) => Size = size;
}

/// <summary>Lays rich text out line by line ("\n" breaks a line), each run measured in its own face.</summary>
public static class TextLayout
{
    /// <summary>A new block holding the layout; widgets lay out into the block they keep instead.</summary>
    public static TextBlock Layout(string markup, float size, IFontMetrics metrics, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        var block = new TextBlock();
        LayoutInto(block, markup, size, metrics, alignment);
        return block;
    }

    // One line's runs are collected first (their widths decide where the line starts), then placed.
    [ThreadStatic] private static List<(int Start, int Length, FontStyle Style, int Line)>? _pieces;
    [ThreadStatic] private static List<float>? _lineWidths;

    /// <summary>Lays <paramref name="markup"/> out into <paramref name="block"/>, reusing its buffers.</summary>
    public static void LayoutInto(TextBlock block, string markup, float size, IFontMetrics metrics, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        var pieces = _pieces ??= new();
        var lineWidths = _lineWidths ??= new();
        pieces.Clear();
        lineWidths.Clear();
        block.Begin(markup, size, alignment);
        block.MetricsVersion = metrics.Version;
        block.MeasuredWithStandIn = false;
        int lines = Split(markup, block, pieces);

        for (int l = 0; l < lines; l++) lineWidths.Add(0f);
        var runs = block.RunList;
        for (int i = 0; i < pieces.Count; i++)
        {
            var (start, length, style, line) = pieces[i];
            var text = block.Chars(start, length);
            float w = metrics.Measure(text, style, size);
            if (metrics.IsStandIn(style, size)) block.MeasuredWithStandIn = true;
            runs.Add(new PlacedRun(start, length, style, new Vector2(lineWidths[line], 0f), w, block.AppendUtf8(text)));
            lineWidths[line] += w;
        }

        float blockWidth = 0f;
        for (int l = 0; l < lines; l++) blockWidth = MathF.Max(blockWidth, lineWidths[l]);
        float lineHeight = metrics.LineHeight(size);
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            int line = pieces[i].Line;
            float x = HorizontalStart(alignment, blockWidth, lineWidths[line]) + run.Position.X;
            runs[i] = run with { Position = new Vector2(x, line * lineHeight) };
        }
        block.Finish(new Vector2(blockWidth, lines * lineHeight));
    }

    /// <summary>
    /// Takes the markup apart into the block's characters and styled pieces, one line at a time; neighbouring
    /// text of one style on one line is one piece. Returns the number of lines.
    /// </summary>
    private static int Split(string markup, TextBlock block, List<(int Start, int Length, FontStyle Style, int Line)> pieces)
    {
        int bold = 0, italic = 0, line = 0, pieceStart = 0;
        int i = 0;
        while (i < markup.Length)
        {
            char c = markup[i];
            if (c == '<' && RichText.TagAt(markup, i, out var tag, out int length) && RichText.Applies(tag, bold, italic))
            {
                Close(pieces, block, ref pieceStart, Style(bold, italic), line);
                switch (tag)
                {
                    case RichText.Tag.Bold: bold++; break;
                    case RichText.Tag.EndBold: bold--; break;
                    case RichText.Tag.Italic: italic++; break;
                    case RichText.Tag.EndItalic: italic--; break;
                }
                i += length;
                continue;
            }
            if (c == '\n')
            {
                Close(pieces, block, ref pieceStart, Style(bold, italic), line);
                line++;
            }
            else block.AppendChar(c);
            i++;
        }
        Close(pieces, block, ref pieceStart, Style(bold, italic), line);
        return line + 1;
    }

    private static void Close(List<(int Start, int Length, FontStyle Style, int Line)> pieces, TextBlock block, ref int pieceStart, FontStyle style, int line)
    {
        int end = block.CharCount;
        if (end == pieceStart) return;
        if (pieces.Count > 0 && pieces[^1] is var last && last.Line == line && last.Style == style && last.Start + last.Length == pieceStart)
            pieces[^1] = last with { Length = last.Length + end - pieceStart };
        else pieces.Add((pieceStart, end - pieceStart, style, line));
        pieceStart = end;
    }

    private static FontStyle Style(int bold, int italic) => (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);

    private static float HorizontalStart(TextAlignment a, float blockWidth, float lineWidth) => a switch
    {
        TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => (blockWidth - lineWidth) / 2f,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => blockWidth - lineWidth,
        _ => 0f,
    };
}
