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
        var placed = block.Runs.Select(r => (block.TextOf(r), r.Style, r.Position.X, r.Width)).ToArray();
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
        Assert.Equal(("ab", FontStyle.Bold, 4f, 0f), (block.TextOf(block.Runs[0]), block.Runs[0].Style, block.Runs[0].Position.X, block.Runs[0].Position.Y));
        Assert.Equal(("abcd", FontStyle.Regular, 0f, 12f), (block.TextOf(block.Runs[1]), block.Runs[1].Style, block.Runs[1].Position.X, block.Runs[1].Position.Y));
        Assert.Equal(new System.Numerics.Vector2(20f, 24f), block.Size);
    }

    /// <summary>
    /// One block laid out again and again, as a widget's text changes: longer, shorter, other styles, more and
    /// fewer lines, wider characters in UTF-8. Each time it must equal a fresh layout, with nothing left over.
    /// </summary>
    [Theory]
    [InlineData("<b>Paint</b>", "99 <b><i>:</i></b> 59", "1", "")]
    [InlineData("a\nb\nc", "one line", "<i>x</i>\n", "<b>ab\n</b>abcd")]
    [InlineData("€ 1 200", "<b>é</b>tage", "plain", "€")]
    public void ALayoutMadeAgainInPlaceEqualsAFreshOne(string first, string second, string third, string fourth)
    {
        var metrics = new FixedWidths();
        var kept = new TextBlock();
        foreach (var markup in new[] { first, second, third, fourth, first })
        {
            TextLayout.LayoutInto(kept, markup, 10f, metrics, TextAlignment.MiddleCenter);
            var fresh = TextLayout.Layout(markup, 10f, metrics, TextAlignment.MiddleCenter);
            Assert.Equal(Describe(fresh), Describe(kept));
            Assert.Equal(fresh.Size, kept.Size);
            Assert.True(kept.Holds(markup, 10f, TextAlignment.MiddleCenter));
            Assert.False(kept.Holds(markup + "!", 10f, TextAlignment.MiddleCenter));
            Assert.False(kept.Holds(markup, 11f, TextAlignment.MiddleCenter));
        }
    }

    /// <summary>Widths that change when a better face replaces the one measured first, with the version saying so.</summary>
    private sealed class ReplacedFace : IFontMetrics
    {
        public float Width = 0.5f;
        public int Version { get; set; }
        public FontStyle? StandingIn;

        public float Measure(string text, FontStyle style, float size) => text.Length * size * Width;

        public float LineHeight(float size) => size * 1.2f;

        public bool IsStandIn(FontStyle style, float size) => style == StandingIn;
    }

    [Theory]
    [InlineData(FontStyle.Bold, true)] // the bold run was measured in a stand-in: the block is made again
    [InlineData(FontStyle.Regular, true)]
    [InlineData(null, false)] // measured in its own faces: another face arriving leaves it as it is
    [InlineData(FontStyle.Italic, false)]
    public void ALayoutMeasuredWithAStandInFaceIsMadeAgainOnceTheRealFaceArrives(FontStyle? standIn, bool madeAgain)
    {
        var metrics = new ReplacedFace { StandingIn = standIn };
        var kept = new TextBlock();
        TextLayout.LayoutInto(kept, "<b>Wanted</b> now", 10f, metrics, TextAlignment.MiddleCenter);
        Assert.True(kept.Holds("<b>Wanted</b> now", 10f, TextAlignment.MiddleCenter, metrics.Version));

        metrics.Width = 0.55f;
        metrics.StandingIn = null;
        metrics.Version++;
        Assert.Equal(!madeAgain, kept.Holds("<b>Wanted</b> now", 10f, TextAlignment.MiddleCenter, metrics.Version));
        if (madeAgain) TextLayout.LayoutInto(kept, "<b>Wanted</b> now", 10f, metrics, TextAlignment.MiddleCenter);
        Assert.True(kept.Holds("<b>Wanted</b> now", 10f, TextAlignment.MiddleCenter, metrics.Version));
        Assert.Equal(10 * 10f * (madeAgain ? 0.55f : 0.5f), kept.Size.X, 3);
    }

    private static string[] Describe(TextBlock block) => block.Runs
        .Select(r => $"{block.TextOf(r)}|{r.Style}|{r.Position}|{r.Width}|{System.Text.Encoding.UTF8.GetString(block.Utf8Of(r))}")
        .ToArray();

    [Fact]
    public void EachRunsBytesAreItsTextEndedByAZero()
    {
        var block = TextLayout.Layout("<b>12</b> € <i>km/h</i>", 10f, new FixedWidths());
        Assert.Equal(["12", " € ", "km/h"], block.Runs.Select(r => block.TextOf(r)).ToArray());
        foreach (var run in block.Runs)
        {
            var bytes = block.Utf8Of(run);
            Assert.Equal(0, bytes[^1]);
            Assert.Equal(block.TextOf(run), System.Text.Encoding.UTF8.GetString(bytes[..^1]));
        }
    }
}
