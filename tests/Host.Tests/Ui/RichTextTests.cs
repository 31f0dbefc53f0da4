namespace Host.Tests.Ui;

/// <summary>Bold and italic markup becomes styled runs, each measured in its own face.</summary>
public sealed class RichTextTests
{
    /// <summary>Every character is as wide as its face says, per unit of size: regular 0.5, bold 0.6, italic 0.55, both 0.65.</summary>
    private sealed class FixedWidths : IFontMetrics
    {
        public float Measure(string text, FontStyle style, float size) => text.Length * size * style switch
        {
            FontStyle.Bold => 0.6f,
            FontStyle.Italic => 0.55f,
            FontStyle.BoldItalic => 0.65f,
            _ => 0.5f,
        };

        public float LineHeight(float size) => size * 1.2f;
    }

    public static TheoryData<string, (string, FontStyle)[]> Markup => new()
    {
        { "plain", [("plain", FontStyle.Regular)] },
        { "<b>Go</b> now <i>fast</i>", [("Go", FontStyle.Bold), (" now ", FontStyle.Regular), ("fast", FontStyle.Italic)] },
        { "<b>a<i>b</i></b>c", [("a", FontStyle.Bold), ("b", FontStyle.BoldItalic), ("c", FontStyle.Regular)] },
        { "<B>up</B>", [("up", FontStyle.Bold)] },
        // A closing tag that closes nothing, a tag the markup does not know and a lone bracket stay as typed.
        { "a</b>b", [("a</b>b", FontStyle.Regular)] },
        { "<color=red>x</color>", [("<color=red>x</color>", FontStyle.Regular)] },
        { "1 < 2 <b>!", [("1 < 2 ", FontStyle.Regular), ("!", FontStyle.Bold)] },
        { "<b></b>", [] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void MarkupSplitsIntoStyledRuns(string markup, (string, FontStyle)[] expected)
    {
        var runs = RichText.Parse(markup);
        Assert.Equal(expected, runs.Select(r => (r.Text, r.Style)).ToArray());
    }

    [Fact]
    public void RunsAreLaidOutSideBySideWithTheirOwnFaceWidths()
    {
        var block = TextLayout.Layout("<b>Go</b> now <i>fast</i>", 10f, new FixedWidths());
        var placed = block.Runs.Select(r => (r.Text, r.Style, r.Position.X, r.Width)).ToArray();
        Assert.Equal(
            [("Go", FontStyle.Bold, 0f, 12f), (" now ", FontStyle.Regular, 12f, 25f), ("fast", FontStyle.Italic, 37f, 22f)],
            placed);
        Assert.Equal(59f, block.Size.X, 3);
        Assert.Equal(12f, block.Size.Y, 3);
    }

    [Fact]
    public void LinesBreakAtNewlinesAndCentreInTheWidestLine()
    {
        // Line 1: "ab" bold = 12 wide; line 2: "abcd" regular = 20 wide.
        var block = TextLayout.Layout("<b>ab\n</b>abcd", 10f, new FixedWidths(), TextAlignment.MiddleCenter);
        Assert.Equal(2, block.Runs.Count);
        Assert.Equal(("ab", FontStyle.Bold, 4f, 0f), (block.Runs[0].Text, block.Runs[0].Style, block.Runs[0].Position.X, block.Runs[0].Position.Y));
        Assert.Equal(("abcd", FontStyle.Regular, 0f, 12f), (block.Runs[1].Text, block.Runs[1].Style, block.Runs[1].Position.X, block.Runs[1].Position.Y));
        Assert.Equal(new System.Numerics.Vector2(20f, 24f), block.Size);
    }
}
