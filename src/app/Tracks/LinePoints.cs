using System.Numerics;

namespace App;

/// <summary>
/// What building a level asks of a road's points, in plain loops: the query operators over lists of vectors
/// have no ahead-of-time code, and each of them compiled a dozen generic methods in the first level's build.
/// </summary>
public static class LinePoints
{
    /// <summary>The smallest and the largest coordinates of <paramref name="line"/>, each axis on its own.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(IReadOnlyList<Vector3> line)
    {
        if (line.Count == 0) throw new InvalidOperationException("a line without points has no bounds");
        Vector3 min = line[0], max = line[0];
        for (int i = 1; i < line.Count; i++)
        {
            var p = line[i];
            min = new Vector3(MathF.Min(min.X, p.X), MathF.Min(min.Y, p.Y), MathF.Min(min.Z, p.Z));
            max = new Vector3(MathF.Max(max.X, p.X), MathF.Max(max.Y, p.Y), MathF.Max(max.Z, p.Z));
        }
        return (min, max);
    }

    /// <summary>Every <paramref name="every"/>th point of <paramref name="line"/>, from the first, laid flat at height 0.</summary>
    public static List<Vector3> Flattened(IReadOnlyList<Vector3> line, int every = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(every, 1);
        var flat = new List<Vector3>(line.Count / every + 1);
        for (int i = 0; i < line.Count; i += every) flat.Add(line[i] with { Y = 0f });
        return flat;
    }
}
