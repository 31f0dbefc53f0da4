using Host;

namespace Game;

/// <summary>An 8-bit RGBA colour: fades step through whole channel values, as the splash logo's tint does.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 From(Rgba c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    public Rgba ToRgba() => Rgba.FromBytes(R, G, B, A);

    /// <summary>Each channel c + (target - c) * t, cut to a whole number; t is clamped to 0..1.</summary>
    public static Color32 Lerp(Color32 from, Color32 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(Step(from.R, to.R, t), Step(from.G, to.G, t), Step(from.B, to.B, t), Step(from.A, to.A, t));
    }

    private static byte Step(byte from, byte to, float t) => (byte)(int)(from + (to - from) * t);

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
