using Host;

namespace App.Content;

/// <summary>Pictures for the interface drawn in code: a gauge ring and a soft round glow.</summary>
public static class InterfaceTextures
{
    private static readonly Lazy<Texture> LazyRing = new(() => Ring(128, 0.22f));
    private static readonly Lazy<Texture> LazyAsphalt = new(() => Grain("asphalt", 64, 0.82f, 1.08f, 3));

    /// <summary>A fine grey grain that repeats, for the road surface.</summary>
    public static Texture Asphalt => LazyAsphalt.Value;

    /// <summary>Random grey speckles between two brightness levels, the same every run.</summary>
    public static Texture Grain(string name, int size, float low, float high, int seed)
    {
        var random = new Random(seed);
        var px = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            byte v = (byte)Math.Clamp((int)((low + (high - low) * random.NextSingle()) * 235f), 0, 255);
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = v;
            px[i * 4 + 3] = 255;
        }
        return Texture.FromPixels(name, size, size, px);
    }

    /// <summary>A white ring on a clear background, readable so touch filters can look at its alpha.</summary>
    public static Texture GaugeRing => LazyRing.Value;

    public static Texture Ring(int size, float thickness)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                // One pixel of soft edge on both rims.
                float edge = 1f / r;
                float a = Math.Clamp((1f - d) / edge, 0f, 1f) * Math.Clamp((d - (1f - thickness)) / edge, 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        return Texture.FromPixels("gauge ring", size, size, px, readable: true);
    }
}
