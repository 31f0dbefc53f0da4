namespace Host;

/// <summary>Physics layer numbers the game relies on, and layer masks built from them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Cars = 8;
    public const int Obstacles = 9;

    /// <summary>A mask that includes every layer.</summary>
    public const int All = -1;

    /// <summary>A mask with the bit of each given layer set; layers outside 0-31 are ignored.</summary>
    /// <remarks>The layers come as a span, so building a mask every frame allocates nothing.</remarks>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
            if (layer is >= 0 and < 32) mask |= 1 << layer;
        return mask;
    }

    /// <summary>Whether <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
