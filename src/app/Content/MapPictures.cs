using Host;

namespace App.Content;

/// <summary>
/// The pictures of the front door: one per map for the loading overlay and the map screen (a built map's own
/// picture of its road, else a landscape in the map's colours), and the splash logo's backdrop, drawn in code.
/// </summary>
public static class MapPictures
{
    private static readonly (Rgba Sky, Rgba Ground, Rgba Hills)[] Palettes =
    [
        (new(0.45f, 0.68f, 0.92f), new(0.32f, 0.55f, 0.25f), new(0.22f, 0.42f, 0.2f)),   // green hills by day
        (new(0.95f, 0.62f, 0.35f), new(0.78f, 0.62f, 0.38f), new(0.62f, 0.42f, 0.28f)),  // desert at dusk
        (new(0.08f, 0.1f, 0.22f), new(0.18f, 0.2f, 0.24f), new(0.1f, 0.12f, 0.18f)),     // the city by night
        (new(0.78f, 0.86f, 0.95f), new(0.92f, 0.94f, 0.97f), new(0.7f, 0.76f, 0.84f)),   // snow
        (new(0.55f, 0.8f, 0.9f), new(0.86f, 0.8f, 0.6f), new(0.2f, 0.5f, 0.6f)),         // the coast
        (new(0.5f, 0.45f, 0.6f), new(0.35f, 0.3f, 0.28f), new(0.25f, 0.2f, 0.22f)),      // the mountain pass
    ];

    private static readonly Lazy<Sprite?[]> LazyAll = new(() =>
        Enumerable.Range(0, MapCount).Select(i => (Sprite?)Sprite.Whole(i < MapCatalog.Maps.Count
            ? MapCatalog.Picture(i)
            : Landscape($"map picture {i}", Palettes[i].Sky, Palettes[i].Ground, Palettes[i].Hills, i))).ToArray());

    private static readonly Lazy<Sprite> LazyLogo = new(() => Sprite.Whole(Logo()));

    /// <summary>The maps the game has places for: a built map shows its road, the others a landscape in their colours.</summary>
    public const int MapCount = 6;

    /// <summary>One picture per map, in map order.</summary>
    public static Sprite?[] All => LazyAll.Value;

    public static Sprite LogoBackdrop => LazyLogo.Value;

    private static Texture Landscape(string name, Rgba sky, Rgba ground, Rgba hills, int seed)
    {
        const int w = 320, h = 180;
        var px = new byte[w * h * 4];
        float phase = seed * 1.7f;
        // The hills' outline depends on the column only: worked out once per column, not once per pixel.
        var hillTop = new float[w];
        for (int x = 0; x < w; x++) hillTop[x] = 0.45f + 0.07f * MathF.Sin(x * 0.03f + phase) + 0.04f * MathF.Sin(x * 0.071f + 2 * phase);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h; // 0 at the top row
                Rgba c = v < hillTop[x] ? Rgba.Lerp(sky, Rgba.White, v * 0.6f) : v < 0.6f ? hills : ground;
                // A road running from the bottom edge to a vanishing point on the horizon.
                float half = (v - 0.6f) * 0.9f;
                float fromCentre = MathF.Abs(x / (float)w - 0.5f);
                if (v >= 0.6f && fromCentre < half)
                    c = fromCentre < half * 0.04f && (int)(MathF.Log(v - 0.55f) * 18f) % 2 == 0 ? new Rgba(1f, 0.9f, 0.5f) : new Rgba(0.2f, 0.2f, 0.22f);
                Put(px, (y * w + x) * 4, c);
            }
        return Texture.FromPixels(name, w, h, px);
    }

    private static Texture Logo()
    {
        const int w = 256, h = 144;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h;
                var c = Rgba.Lerp(new Rgba(0.05f, 0.07f, 0.16f), new Rgba(0.12f, 0.2f, 0.45f), v);
                // A chequered stripe across the lower third, like a finish line.
                if (v > 0.7f && v < 0.78f) c = ((x / 8) + (int)((v - 0.7f) * h / 6)) % 2 == 0 ? Rgba.White : Rgba.Black;
                Put(px, (y * w + x) * 4, c);
            }
        return Texture.FromPixels("logo backdrop", w, h, px);
    }

    private static void Put(byte[] px, int i, Rgba c)
    {
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
        px[i + 3] = 255;
    }
}
