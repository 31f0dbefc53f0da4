/*
 * Paints small RGBA textures pixel by pixel, testing each pixel against simple shape formulas
 * instead of loading image files. Each picture is built the first time its property is read and
 * then kept, so later readers share the same object. The painters fill a zeroed byte array through
 * Put, and pixels they skip keep alpha 0, which leaves the padlock and trophies with a clear
 * background, while the wall covers its whole square.
 */
using Host;

namespace App.Content;

/// <summary>Pictures the garage and the map screen draw in code: a padlock, three trophies and the garage wall.</summary>
public static class MenuArt
{
    private static readonly Lazy<Sprite> LazyPadlock = new(() => Sprite.Whole(Padlock(48)));
    /// <summary>
    /// Order matters: index 0 is first place. Callers all receive this one array, so replacing an
    /// element changes it for everyone.
    /// </summary>
    private static readonly Lazy<Sprite[]> LazyTrophies = new(() =>
    [
        Sprite.Whole(Trophy("gold trophy", new Rgba(1f, 0.8f, 0.15f))),
        Sprite.Whole(Trophy("silver trophy", new Rgba(0.82f, 0.85f, 0.9f))),
        Sprite.Whole(Trophy("bronze trophy", new Rgba(0.8f, 0.5f, 0.25f))),
    ]);
    private static readonly Lazy<Texture> LazyWall = new(() => Wall(128));

    public static Sprite Padlock48 => LazyPadlock.Value;

    /// <summary>The trophies for first, second and third place, in that order.</summary>
    public static Sprite[] Trophies => LazyTrophies.Value;

    /// <summary>Dark panels with a glowing seam, repeating, for the garage's back wall.</summary>
    public static Texture GarageWall => LazyWall.Value;

    private static Texture Padlock(int size)
    {
        var px = new byte[size * size * 4];
        float s = size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Sampling at pixel centres in 0..1 units keeps the shape the same at any size.
                float u = (x + 0.5f) / s, v = (y + 0.5f) / s; // v = 0 at the top
                bool body = u > 0.2f && u < 0.8f && v > 0.45f && v < 0.92f;
                float dx = u - 0.5f, dy = v - 0.45f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // The ring reaches down to 0.47, just past the body's top at 0.45, so no gap shows
                // between them.
                bool shackle = v < 0.47f && r > 0.16f && r < 0.25f;
                bool keyhole = MathF.Abs(dx) < 0.05f && v > 0.6f && v < 0.78f;
                if ((body && !keyhole) || shackle) Put(px, size, x, y, body ? new Rgba(0.98f, 0.82f, 0.25f) : new Rgba(0.85f, 0.86f, 0.9f));
            }
        return Texture.FromPixels("padlock", size, size, px);
    }

    private static Texture Trophy(string name, Rgba metal)
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        var dark = Rgba.Lerp(metal, Rgba.Black, 0.35f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size; // v = 0 at the top
                // Half-width of an elliptical bowl: 0.3 at the rim (v = 0.12), about 0.15 at v =
                // 0.55. Max avoids the root of a negative number below v = 0.62.
                float cupHalf = 0.3f * MathF.Sqrt(Math.Max(0f, 1f - MathF.Pow((v - 0.12f) / 0.5f, 2)));
                bool cup = v > 0.12f && v < 0.55f && MathF.Abs(u) < cupHalf;
                // Taking the absolute value of u mirrors one ring into two handles.
                float handle = MathF.Sqrt(MathF.Pow(MathF.Abs(u) - 0.3f, 2) + MathF.Pow(v - 0.28f, 2));
                bool handles = handle > 0.07f && handle < 0.11f && MathF.Abs(u) > 0.28f;
                bool stem = v >= 0.55f && v < 0.75f && MathF.Abs(u) < 0.05f;
                bool foot = v >= 0.75f && v < 0.9f && MathF.Abs(u) < 0.22f;
                if (cup || handles || stem) Put(px, size, x, y, u < -0.08f && cup ? Rgba.Lerp(metal, Rgba.White, 0.4f) : metal);
                else if (foot) Put(px, size, x, y, dark);
            }
        return Texture.FromPixels(name, size, size, px);
    }

    private static Texture Wall(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool seam = x % 64 < 2 || y % 32 < 2;
                // Panels of 64 by 32 pixels alternate between 0.16 and 0.20; at size 128 the
                // pattern meets itself when repeated.
                float shade = 0.16f + 0.04f * ((x / 64 + y / 32) % 2);
                Put(px, size, x, y, seam ? new Rgba(0.2f, 0.55f, 0.95f) : new Rgba(shade, shade, shade + 0.03f));
            }
        return Texture.FromPixels("garage wall", size, size, px);
    }

    private static void Put(byte[] px, int width, int x, int y, Rgba c)
    {
        // Rows run from the top, four bytes a pixel: x = 3, y = 2 at width 64 starts at byte 524.
        int i = (y * width + x) * 4;
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        px[i + 3] = 255;
    }
}
