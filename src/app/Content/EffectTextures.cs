using Host;

namespace App.Content;

/// <summary>Pictures for the interface effects, drawn in code.</summary>
public static class EffectTextures
{
    private static readonly Lazy<Texture> LazyHighlight = new(() => Highlight(64));
    private static readonly Lazy<Texture> LazyHoarding = new(() => Hoarding(256, 64));
    private static readonly Lazy<Texture> LazyDisc = new(() => Disc(96));
    private static readonly Lazy<Texture> LazySwatchRing = new(() => SwatchRing(96));

    /// <summary>A white disc with a soft rim on a clear background, readable so a touch filter can look at its alpha.</summary>
    public static Texture RoundButton => LazyDisc.Value;

    /// <summary>
    /// The rim laid over a round paint swatch: a light ring with a thin dark line inside it, so that the
    /// swatch's edge shows on the dark paint panel whatever its colour, black and white included.
    /// </summary>
    public static Texture PaintSwatchRing => LazySwatchRing.Value;

    /// <summary>A soft white streak from the top-left to the bottom-right corner, clear elsewhere: the highlight that sweeps a pulsing button.</summary>
    public static Texture ButtonHighlight => LazyHighlight.Value;

    /// <summary>A banner that repeats sideways: bright chevrons on a dark board, for a scrolling roadside hoarding.</summary>
    public static Texture HoardingBanner => LazyHoarding.Value;

    public static Texture Highlight(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the falling diagonal (rows count from the top), which lies across the highlight's
                // rising travel; the streak fades out before the picture's edges so no corner of it shows.
                float d = MathF.Abs(x - y) / (float)size;
                float fromCentre = new System.Numerics.Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length() / (size / 2f);
                float a = Math.Clamp(1f - d / 0.16f, 0f, 1f) * Math.Clamp((1f - fromCentre) * 3f, 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * 150f);
            }
        return Texture.FromPixels("button highlight", size, size, px);
    }

    public static Texture Disc(int size)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = new System.Numerics.Vector2(x + 0.5f - r, y + 0.5f - r).Length();
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(r - d, 0f, 1f) * 255f); // one pixel of soft rim
            }
        return Texture.FromPixels("round button", size, size, px, readable: true);
    }

    public static Texture SwatchRing(int size)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f, light = size / 16f, dark = size / 48f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fromRim = r - new System.Numerics.Vector2(x + 0.5f - r, y + 0.5f - r).Length();
                int i = (y * size + x) * 4;
                // Soft one-pixel edges on the outside, between the two rings and on the inside.
                float outside = Math.Clamp(fromRim, 0f, 1f);
                float inside = Math.Clamp(light + dark - fromRim, 0f, 1f);
                byte shade = (byte)(Math.Clamp(light - fromRim + 0.5f, 0f, 1f) * 215f + 25f);
                px[i] = px[i + 1] = px[i + 2] = shade;
                px[i + 3] = (byte)(outside * inside * 255f);
            }
        return Texture.FromPixels("paint swatch ring", size, size, px);
    }

    public static Texture Hoarding(int width, int height)
    {
        var px = new byte[width * height * 4];
        int period = width / 4;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // A chevron pointing along the scroll: its arms meet at mid-height.
                float fromMiddle = MathF.Abs(y + 0.5f - height / 2f);
                float along = (x + fromMiddle) % period;
                bool stripe = along < period * 0.35f;
                bool border = y < 4 || y >= height - 4;
                var c = border ? (255, 255, 255) : stripe ? (255, 196, 20) : (24, 28, 44);
                int i = (y * width + x) * 4;
                px[i] = (byte)c.Item1;
                px[i + 1] = (byte)c.Item2;
                px[i + 2] = (byte)c.Item3;
                px[i + 3] = 255;
            }
        return Texture.FromPixels("hoarding banner", width, height, px);
    }
}
