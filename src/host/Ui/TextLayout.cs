using System.Numerics;

namespace Host;

/// <summary>A run placed on a line: its top-left corner relative to the text block, and its width.</summary>
public readonly record struct PlacedRun(string Text, FontStyle Style, Vector2 Position, float Width);

/// <summary>Rich text laid out in lines: the runs in order and the block's size.</summary>
public sealed record TextBlock(IReadOnlyList<PlacedRun> Runs, Vector2 Size);

/// <summary>Lays rich text out line by line ("\n" breaks a line), each run measured in its own face.</summary>
public static class TextLayout
{
    public static TextBlock Layout(string markup, float size, IFontMetrics metrics, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        var lines = SplitLines(RichText.Parse(markup));
        float lineHeight = metrics.LineHeight(size);
        var placed = new List<PlacedRun>();
        var widths = lines.Select(line => line.Sum(r => metrics.Measure(r.Text, r.Style, size))).ToList();
        float blockWidth = widths.Count == 0 ? 0 : widths.Max();
        for (int l = 0; l < lines.Count; l++)
        {
            float x = HorizontalStart(alignment, blockWidth, widths[l]);
            foreach (var run in lines[l])
            {
                float w = metrics.Measure(run.Text, run.Style, size);
                placed.Add(new PlacedRun(run.Text, run.Style, new Vector2(x, l * lineHeight), w));
                x += w;
            }
        }
        return new TextBlock(placed, new Vector2(blockWidth, lines.Count * lineHeight));
    }

    private static float HorizontalStart(TextAlignment a, float blockWidth, float lineWidth) => a switch
    {
        TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => (blockWidth - lineWidth) / 2f,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => blockWidth - lineWidth,
        _ => 0f,
    };

    private static List<List<TextRun>> SplitLines(List<TextRun> runs)
    {
        var lines = new List<List<TextRun>> { new() };
        foreach (var run in runs)
        {
            var parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) lines.Add(new List<TextRun>());
                if (parts[p].Length > 0) lines[^1].Add(new TextRun(parts[p], run.Style));
            }
        }
        return lines;
    }
}
