namespace Game.Tests;

/// <summary>Two pairs of floats are equal when each member is within <paramref name="epsilon"/> of the other's.</summary>
internal sealed class PairTolerance(float epsilon) : IEqualityComparer<(float, float)>
{
    public bool Equals((float, float) a, (float, float) b) =>
        MathF.Abs(a.Item1 - b.Item1) < epsilon && MathF.Abs(a.Item2 - b.Item2) < epsilon;

    public int GetHashCode((float, float) v) => 0;
}
