using System.Numerics;
using App.Content;
using Host;

namespace App.Tests.Tracks;

/// <summary>The road cut into pieces for culling, and the coarse outline the minimap draws.</summary>
public class RoadMeshTests
{
    // A rounded rectangle of 400 m by 200 m with points every 2 m or so: long straights and four bends.
    private static List<Vector3> Loop()
    {
        var points = new List<Vector3>();
        void Straight(Vector3 from, Vector3 to)
        {
            int steps = (int)(Vector3.Distance(from, to) / 2f);
            for (int i = 0; i < steps; i++) points.Add(Vector3.Lerp(from, to, i / (float)steps));
        }
        void Bend(Vector3 centre, float startAngle)
        {
            for (int i = 0; i < 24; i++)
            {
                float a = startAngle + i / 24f * MathF.PI / 2f;
                points.Add(centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 30f);
            }
        }
        Straight(new Vector3(-170, 0, -100), new Vector3(170, 0, -100));
        Bend(new Vector3(170, 0, -70), -MathF.PI / 2f);
        Straight(new Vector3(200, 0, -70), new Vector3(200, 0, 70));
        Bend(new Vector3(170, 0, 70), 0f);
        Straight(new Vector3(170, 0, 100), new Vector3(-170, 0, 100));
        Bend(new Vector3(-170, 0, 70), MathF.PI / 2f);
        Straight(new Vector3(-200, 0, 70), new Vector3(-200, 0, -70));
        Bend(new Vector3(-170, 0, -70), MathF.PI);
        return points;
    }

    private static List<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < m.Indices.Length; t += 3) list.Add((m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]));
        return list;
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(50f)]
    [InlineData(10000f)]
    public void PiecesHoldEveryTriangleOnceWithinTheirCell(float cell)
    {
        var road = RoadMeshes.Ribbon(Loop(), 12f, closed: true);
        var pieces = RoadMeshes.Pieces(road, cell);

        var whole = Triangles(road).Select(t => t.ToString()).OrderBy(s => s, StringComparer.Ordinal).ToList();
        var cut = pieces.SelectMany(Triangles).Select(t => t.ToString()).OrderBy(s => s, StringComparer.Ordinal).ToList();
        Assert.Equal(whole, cut);
        foreach (var p in pieces)
        {
            // Every triangle's centre lies in the piece's cell, so a piece spans little more than a cell.
            var size = p.BoundsMax - p.BoundsMin;
            Assert.True(size.X <= cell + 14f && size.Z <= cell + 14f, $"{p.Name} spans {size}");
            Assert.NotNull(p.Colors);
        }
        // A cell larger than the loop leaves one piece per quarter round the origin; small cells many.
        if (cell >= 10000f) Assert.InRange(pieces.Count, 1, 4);
        else Assert.True(pieces.Count >= 1000f / cell / 2f, $"{pieces.Count} pieces");
    }

    [Fact]
    public void PiecesKeepColoursNormalsAndTextureCoordinates()
    {
        var road = RoadMeshes.Ribbon(Loop(), 12f, closed: true);
        var source = Enumerable.Range(0, road.VertexCount).Select(i => (road.Vertices[i], road.Normals[i], road.Uvs[i], road.Colors![i])).ToHashSet();
        foreach (var piece in RoadMeshes.Pieces(road))
            for (int i = 0; i < piece.VertexCount; i++)
                Assert.Contains((piece.Vertices[i], piece.Normals[i], piece.Uvs[i], piece.Colors![i]), source);
    }

    [Fact]
    public void TheOutlineIsFarLighterAndStaysOnTheRoad()
    {
        var line = Loop();
        var full = RoadMeshes.Ribbon(line, 24f, closed: true);
        var outline = RoadMeshes.Outline(line, 24f, closed: true);
        Assert.True(outline.TriangleCount * 10 < full.TriangleCount, $"{outline.TriangleCount} against {full.TriangleCount}");

        var coarse = RoadMeshes.Coarse(line, closed: true, tolerance: 1.5f);
        Assert.Equal(line[0], coarse[0]);
        // Every point of the full line is within the tolerance of the coarse line.
        foreach (var p in line)
        {
            float best = float.MaxValue;
            for (int i = 0; i < coarse.Count; i++)
            {
                var a = coarse[i];
                var b = coarse[(i + 1) % coarse.Count];
                var ab = b - a;
                float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
            }
            Assert.True(best <= 1.5f + 1e-3f, $"{p} is {best} m off the coarse line");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AShortLineIsKeptAsItIs(int points)
    {
        var line = Enumerable.Range(0, points).Select(i => new Vector3(i, 0, 0)).ToList();
        Assert.Equal(line, RoadMeshes.Coarse(line, closed: false, tolerance: 1f));
    }

    [Fact]
    public void ACellSizeOfZeroIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => RoadMeshes.Pieces(RoadMeshes.Ribbon(Loop(), 12f, true), 0f));
}
