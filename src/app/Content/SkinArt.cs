namespace App.Content;

/// <summary>
/// The recipes of the car skins and their button icons, as RGBA pixels with rows from the top. The shipped
/// pictures under Resources/CarSkins are made from these by tools/SkinPainter; a test checks they still match.
/// </summary>
public static class SkinArt
{
    public const int SkinSize = 128;
    public const int IconSize = 64;

    public static readonly IReadOnlyDictionary<string, Func<int, int, int, (byte, byte, byte)>> Recipes =
        new Dictionary<string, Func<int, int, int, (byte, byte, byte)>>
        {
            ["Stripes"] = Stripes,
            ["Flames"] = Flames,
            ["Camo"] = Camo,
        };

    /// <summary>The skin picture <paramref name="name"/>, <see cref="SkinSize"/> square.</summary>
    public static byte[] Skin(string name) => Paint(Recipes[name], SkinSize, frame: false);

    /// <summary>The button icon of skin <paramref name="name"/>: the same pattern, smaller, in a light frame.</summary>
    public static byte[] Icon(string name) => Paint(Recipes[name], IconSize, frame: true);

    private static byte[] Paint(Func<int, int, int, (byte, byte, byte)> recipe, int size, bool frame)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (r, g, b) = recipe(x, y, size);
                int border = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                if (frame && border < 3) (r, g, b) = (235, 235, 240);
                int i = (y * size + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
            }
        return px;
    }

    /// <summary>Two white racing stripes with thin red edges down the middle of a deep blue body.</summary>
    private static (byte, byte, byte) Stripes(int x, int y, int size)
    {
        float u = (x + 0.5f) / size;
        float d = MathF.Abs(u - 0.5f);
        if (d < 0.03f) return (20, 40, 120);
        if (d < 0.13f) return (245, 245, 250);
        if (d < 0.16f) return (210, 30, 30);
        return (20, 40, 120);
    }

    /// <summary>Orange and yellow flame tongues licking up from the bottom of a black body.</summary>
    private static (byte, byte, byte) Flames(int x, int y, int size)
    {
        float u = (x + 0.5f) / size, v = 1f - (y + 0.5f) / size; // v = 0 at the bottom
        float tongue = 0.35f + 0.22f * MathF.Sin(u * MathF.Tau * 4f) + 0.1f * MathF.Sin(u * MathF.Tau * 9f + 1.3f);
        if (v > tongue + 0.05f) return (18, 18, 22);
        if (v > tongue) return (200, 40, 10);
        float heat = Math.Clamp(1f - v / MathF.Max(0.05f, tongue), 0f, 1f);
        return (255, (byte)(90 + 150 * heat), (byte)(20 + 60 * heat));
    }

    /// <summary>Blotches of olive, brown and dark green from a few layered waves, repeatable across faces.</summary>
    private static (byte, byte, byte) Camo(int x, int y, int size)
    {
        float u = (x + 0.5f) / size * MathF.Tau, v = (y + 0.5f) / size * MathF.Tau;
        float n = MathF.Sin(u * 2f + MathF.Sin(v * 3f)) + MathF.Sin(v * 2f + 1.7f * MathF.Cos(u * 3f)) + 0.6f * MathF.Sin((u + v) * 5f);
        return n switch
        {
            > 1.1f => (40, 52, 30),
            > 0.1f => (96, 110, 60),
            > -0.9f => (120, 95, 60),
            _ => (62, 80, 44),
        };
    }
}
