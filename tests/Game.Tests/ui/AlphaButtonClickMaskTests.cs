/*
 * Checks that AlphaButtonClickMask lets touches through the see-through parts of a button's
 * picture. Screen stacks a shaped button over a larger plain one, and Tap sends a press and
 * release at a point on the front one and returns the name of the button that was clicked. A touch
 * let through therefore shows up as "Back". Small textures with known alpha supply the pictures,
 * and a log sink collects the errors expected for pictures that can't be sampled.
 */
using System.Numerics;
using Host;

namespace Game.Tests;

public class AlphaButtonClickMaskTests
{
    private sealed class Screen
    {
        public readonly GameHost Host = new();
        public readonly MemoryLogSink Log = new();
        public readonly List<string> Clicks = new();
        public UiImage Front = null!;

        // A big plain button behind a 100 x 100 shaped button whose top-right corner is the pivot.
        public Screen(Sprite? picture, bool mask = true)
        {
            // The sink goes in before the mask exists, so errors raised while it is added or
            // started are recorded.
            Host.Log.AddSink(Log);
            var canvas = Host.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>();
            // Centred on the canvas, this button covers x 440 to 840 and y 160 to 560. The front
            // button lies wholly inside it, so a touch that passes through always has something to
            // hit.
            Add(canvas, "Back", new Vector2(0, 0), new Vector2(400, 400), new Vector2(0.5f, 0.5f));
            // The anchor is the canvas centre at 640, 360 and the pivot is the top-right corner,
            // which puts that corner at 690, 410. A pivot away from the centre shows up any mask
            // that measures from the pivot as if it were the bottom-left corner.
            Front = Add(canvas, "Front", new Vector2(50, 50), new Vector2(100, 100), new Vector2(1, 1));
            Front.Sprite = picture;
            if (mask) Front.Owner.AddComponent<AlphaButtonClickMask>();
            Host.Step(1f / 60f);
        }

        private UiImage Add(SceneObject canvas, string name, Vector2 position, Vector2 size, Vector2 pivot)
        {
            var obj = canvas.CreateChild(name);
            obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), position, size, pivot);
            var image = obj.AddComponent<UiImage>();
            obj.AddComponent<UiButton>().OnClick += () => Clicks.Add(name);
            return image;
        }

        /// <summary>Taps at a fraction (u, v) across the front button's picture, 0,0 its bottom-left corner.</summary>
        public string? Tap(float u, float v)
        {
            // The front button spans canvas x 590..690 and y 310..410; the screen counts y from the top.
            var at = new Vector2(590 + 100 * u, 720 - (310 + 100 * v));
            // Drops earlier clicks, since one test may tap several times on the same screen.
            Clicks.Clear();
            // Press and release need a frame each, so that the host sees the touch begin before it
            // ends.
            Host.Input.SetTouches([new Touch(0, TouchPhase.Began, at, Vector2.Zero)]);
            Host.Step(1f / 60f);
            Host.Input.SetTouches([new Touch(0, TouchPhase.Ended, at, Vector2.Zero)]);
            Host.Step(1f / 60f);
            Host.Input.ClearTouches();
            // Null means nothing was clicked; if both buttons answered the same tap, this throws
            // and the test fails.
            return Clicks.SingleOrDefault();
        }
    }

    // Four pixels in a row: two opaque on the left, two of the given alpha on the right.
    private static Texture HalfClear(byte rightAlpha, bool readable = true)
    {
        var rgba = new byte[4 * 4];
        for (int x = 0; x < 4; x++)
        {
            rgba[x * 4] = 255;
            // Only alpha differs between the halves, four bytes to a pixel with alpha last.
            rgba[x * 4 + 3] = x < 2 ? (byte)255 : rightAlpha;
        }
        return Texture.FromPixels("half clear", 4, 1, rgba, readable);
    }

    /// <summary>
    /// The middle two values bracket a threshold of about 0.1. The taps fall at 0.875 and 0.125,
    /// the centres of the fourth and first of four pixels, well away from the edge between the
    /// halves.
    /// </summary>
    [Theory]
    [InlineData(0, "Back")]
    [InlineData(25, "Back")] // alpha 0.098: still see-through
    [InlineData(26, "Front")] // alpha 0.102
    [InlineData(255, "Front")]
    public void ATouchOnTheRightHalfGoesByItsAlpha(byte rightAlpha, string expected)
    {
        var screen = new Screen(Sprite.Whole(HalfClear(rightAlpha)));
        Assert.Equal(expected, screen.Tap(0.875f, 0.5f));
        Assert.Equal("Front", screen.Tap(0.125f, 0.5f));
    }

    [Fact]
    public void WithoutTheFilterTheWholeRectangleTakesTouches()
    {
        // The same clear picture without the mask: this shows that the pass-through in the other
        // tests comes from the mask and not from the image or button.
        var screen = new Screen(Sprite.Whole(HalfClear(0)), mask: false);
        Assert.Equal("Front", screen.Tap(0.875f, 0.5f));
    }

    [Fact]
    public void APictureCutFromALargerTextureIsSampledInsideItsOwnArea()
    {
        // Eight pixels: a clear left half, then the picture itself: opaque, opaque, clear, clear.
        var rgba = new byte[8 * 4];
        // Pixels 4 and 5 are opaque and the sprite starts at pixel 4, so a tap at 0.125 must read
        // pixel 4. Read across the whole atlas it would hit pixel 1, which is clear, and the click
        // would go to "Back".
        rgba[4 * 4 + 3] = rgba[5 * 4 + 3] = 255;
        var atlas = Texture.FromPixels("atlas", 8, 1, rgba, readable: true);
        var screen = new Screen(new Sprite(atlas, 4, 0, 4, 1));
        Assert.Equal("Front", screen.Tap(0.125f, 0.5f));
        Assert.Equal("Back", screen.Tap(0.875f, 0.5f));
    }

    /// <summary>
    /// Each row gives a label, a picture and a fragment of each expected error, in the order they
    /// are logged.
    /// </summary>
    public static TheoryData<string, Sprite?, string[]> Pictures => new()
    {
        { "readable", Sprite.Whole(HalfClear(0)), [] },
        { "unreadable", Sprite.Whole(HalfClear(0, readable: false)), ["not readable", AlphaButtonClickMask.NeedsReadableTexture] },
        { "none", null, [AlphaButtonClickMask.NeedsReadableTexture] },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void AnUnreadablePictureIsReportedAndTheButtonStillWorks(string what, Sprite? picture, string[] expectedErrors)
    {
        var screen = new Screen(picture);
        var errors = screen.Log.Errors.ToList();
        // Compared by hand so that a failure shows the label and the messages themselves instead
        // of two counts.
        Assert.True(errors.Count == expectedErrors.Length, $"{what}: {string.Join(" | ", errors)}");
        for (int i = 0; i < errors.Count; i++) Assert.Contains(expectedErrors[i], errors[i]);
        Assert.NotNull(screen.Front.GetComponent<AlphaButtonClickMask>());
        // The readable picture is left out because its right half is clear, so this tap would
        // rightly reach "Back".
        if (picture == null || !picture.Texture.IsReadable) Assert.Equal("Front", screen.Tap(0.875f, 0.5f));
    }
}
