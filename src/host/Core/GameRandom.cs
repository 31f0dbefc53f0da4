namespace Host;

/// <summary>The host's random draws; seeded, so a run with the same seed draws the same numbers.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A uniform integer in [low, high); equal (or reversed) bounds give low.</summary>
    public int Range(int low, int high) => high <= low ? low : _random.Next(low, high);

    /// <summary>A uniform float in the closed range [low, high].</summary>
    public float Range(float low, float high)
    {
        if (high <= low) return low;
        // NextDouble is in [0, 1); stretching by the next float up lets high itself be drawn.
        float t = (float)(_random.NextDouble() * (1.0 + 1e-7));
        return Math.Min(high, low + (high - low) * Math.Min(t, 1f));
    }

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
