/*
 * Tests the road geometry of RoadMeshes on a synthetic closed loop, flat or with heights added.
 * Loop supplies the centre line; the tests build ribbons, barriers, outlines and merged strips
 * from it and measure the result. Triangles, Area and TrianglesOf read meshes back as positions
 * and colours, so the checks do not depend on how vertices are numbered. Several limits follow
 * from the loop's point spacing of about 2 m, so changing Loop means working them out again.
 */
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
        // The order matters: each part leaves out its own end point, which the next part adds as
        // its first. The straights give 170 + 70 + 170 + 70 points and the bends 4 * 24, 576 in
        // all, and the last joins up with the first without a duplicate.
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
                // Dividing by 24 stops one step short of the full quarter turn. At a radius of 30
                // m the arc is about 47.1 m, so points lie about 1.96 m apart, close to the 2 m of
                // the straights.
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

    /// <summary>
    /// Resolves indices to corner positions, so triangles from meshes with different vertex
    /// numbering can be compared. Corner order is kept, and with it the side the triangle faces.
    /// </summary>
    private static List<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < m.Indices.Length; t += 3) list.Add((m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]));
        return list;
    }

    /// <summary>
    /// The lower limit on the piece count comes from 1000 / cell / 2: a 120 m cell needs at least 5
    /// pieces, a 50 m cell at least 10.
    /// </summary>
    [Theory]
    [InlineData(120f)]
    [InlineData(50f)]
    [InlineData(10000f)]
    public void PiecesHoldEveryTriangleOnceWithinTheirCell(float cell)
    {
        var road = RoadMeshes.Ribbon(Loop(), 12f, closed: true);
        var pieces = RoadMeshes.Pieces(road, cell);

        // Sorting the texts removes the order in which pieces were made but keeps duplicates, so a
        // triangle that is lost, or put into two pieces, makes the lists differ.
        var whole = Triangles(road).Select(t => t.ToString()).OrderBy(s => s, StringComparer.Ordinal).ToList();
        var cut = pieces.SelectMany(Triangles).Select(t => t.ToString()).OrderBy(s => s, StringComparer.Ordinal).ToList();
        Assert.Equal(whole, cut);
        foreach (var p in pieces)
        {
            // Every triangle's centre lies in the piece's cell, so a piece spans little more than a cell: the
            // road's width and, on a straight, one merged strip of asphalt or lane mark beyond it.
            var size = p.BoundsMax - p.BoundsMin;
            // The 2.1 m is a little over the loop's longest segment of 2 m, so the product covers
            // the longest strip that merging may produce.
            float slack = 14f + RoadMeshes.MaxMergedSegments * 2.1f;
            Assert.True(size.X <= cell + slack && size.Z <= cell + slack, $"{p.Name} spans {size}");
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
        // Whole tuples are compared, so a piece may renumber or repeat vertices, but pairing one
        // vertex's position with another's normal, texture coordinate or colour fails.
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
            // Finds the distance from p to the nearest segment of the coarse line, trying all of
            // them, with the modulo adding the segment that closes the loop.
            float best = float.MaxValue;
            for (int i = 0; i < coarse.Count; i++)
            {
                var a = coarse[i];
                var b = coarse[(i + 1) % coarse.Count];
                var ab = b - a;
                // Clamping keeps the nearest point between a and b rather than on the endless line
                // through them. Two equal neighbours in the coarse line would give 0 / 0, and the
                // resulting NaN fails the assertion below.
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
        // With no points or just two there is nothing between the ends to drop, so the result must
        // equal the input.
        var line = Enumerable.Range(0, points).Select(i => new Vector3(i, 0, 0)).ToList();
        Assert.Equal(line, RoadMeshes.Coarse(line, closed: false, tolerance: 1f));
    }

    // The loop over rolling hills: heights change along the straights, so merging must follow them too.
    private static List<Vector3> HillyLoop() => Loop().Select(p => p with { Y = 6f * MathF.Sin(p.X / 35f) + 3f * MathF.Cos(p.Z / 20f) }).ToList();

    /// <summary>
    /// One sideways vector per centre-line point, under the same index, so line[i] + sides[i] *
    /// offset is a point beside the road.
    /// </summary>
    private static Vector3[] Sides(List<Vector3> line) => Enumerable.Range(0, line.Count).Select(i => RoadMeshes.SideOf(line, i, closed: true)).ToArray();

    /// <summary>
    /// Offsets are metres along the side vector, negative on the other side of the centre line. One
    /// set of runs must hold the tolerance at all offsets of a case at once.
    /// </summary>
    public static TheoryData<string, float[], float> MergeCases => new()
    {
        { "flat", [-6f, 6f], RoadMeshes.AsphaltTolerance },
        { "hilly", [-6f, 6f], RoadMeshes.AsphaltTolerance },
        { "flat", [-6.3f, -6f, 6f, 6.3f], RoadMeshes.BarrierTolerance },
        { "hilly", [-6.3f, -6f, 6f, 6.3f], RoadMeshes.BarrierTolerance },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public void MergedStripsStayOnTheSurfaceTheShortSegmentsWouldHaveDrawn(string ground, float[] offsets, float tolerance)
    {
        var line = ground == "flat" ? Loop() : HillyLoop();
        var sides = Sides(line);
        // The result lists the point indices where strips meet: neighbours a and b in it stand for
        // one strip from point a to point b.
        var runs = RoadMeshes.Runs(line, sides, closed: true, offsets, tolerance);
        Assert.Equal(0, runs[0]);
        Assert.Equal(line.Count, runs[^1]); // round to the first point again, nothing left out
        // The last run ends at line.Count, one past the final index, so the modulo brings it back
        // to point 0.
        Vector3 At(int k, float o) => line[k % line.Count] + sides[k % line.Count] * o;
        for (int r = 0; r + 1 < runs.Count; r++)
        {
            int a = runs[r], b = runs[r + 1];
            // The lower limit of 1 makes the indices rise strictly, so no strip is empty or runs
            // backwards.
            Assert.InRange(b - a, 1, RoadMeshes.MaxMergedSegments);
            for (int k = a + 1; k < b; k++)
                foreach (float o in offsets)
                {
                    // Measures how far a merged-away point lies from the straight strip edge at
                    // the same offset. Dropping one point in a bend leaves 3.75 degrees on either
                    // side: 30 * (1 - cos 3.75°) is about 0.064 m on the centre line, but 0.077 m
                    // on the outer edge at 36 m, which is why each offset is checked.
                    var (from, to) = (At(a, o), At(b, o));
                    var ab = to - from;
                    float t = Math.Clamp(Vector3.Dot(At(k, o) - from, ab) / ab.LengthSquared(), 0f, 1f);
                    float off = Vector3.Distance(At(k, o), from + ab * t);
                    Assert.True(off <= tolerance + 1e-4f, $"point {k} at {o} m is {off} m off the strip from {a} to {b}");
                }
        }
        // The flat loop is mostly straights, drawn with few strips; bends keep their points.
        if (ground == "flat") Assert.True(runs.Count * 4 < line.Count, $"{runs.Count} strips for {line.Count} segments");
    }

    /// <summary>
    /// Sums the area of the triangles whose first corner has exactly this colour; the other two
    /// corners are not looked at. The cross product's length is twice a triangle's area, hence the
    /// halving.
    /// </summary>
    private static float Area(Mesh m, Rgba colour)
    {
        float area = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            if (m.Colors![m.Indices[t]] != colour) continue;
            var (a, b, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
            area += Vector3.Cross(b - a, c - a).Length() / 2f;
        }
        return area;
    }

    private static int TrianglesOf(Mesh m, Rgba colour) =>
        Enumerable.Range(0, m.TriangleCount).Count(t => m.Colors![m.Indices[t * 3]] == colour);

    [Fact]
    public void TheRoadKeepsItsKerbPatternAndCoversTheSameGroundWithFewerTriangles()
    {
        var line = Loop();
        // The loop is closed, so it has as many segments as points: 576. Half of them carry red
        // kerbs, which makes 288 * 2 sides * 2 triangles = 1152.
        int segments = line.Count;
        var road = RoadMeshes.Ribbon(line, 12f, closed: true);
        // Both colours must equal the ones Ribbon writes into the vertices, as the helpers compare
        // exactly. Changing a colour there without changing it here makes the sums zero.
        var asphalt = new Rgba(0.24f, 0.24f, 0.26f);
        var kerb = new Rgba(0.8f, 0.2f, 0.18f);
        // Red kerbs on every other segment, both sides, two triangles each: the pattern is untouched.
        Assert.Equal(segments / 2 * 2 * 2, TrianglesOf(road, kerb));
        float length = Enumerable.Range(0, segments).Sum(i => Vector3.Distance(line[i], line[(i + 1) % segments]));
        // Width times centre-line length also holds in bends, where the outer half gains about
        // what the inner half loses. The 3 percent covers the corners cut by straight segments.
        Assert.InRange(Area(road, asphalt), 12f * length * 0.97f, 12f * length * 1.03f);
        // Asphalt, kerbs and lane marks took seven triangles a segment one by one.
        Assert.True(road.TriangleCount < 5.5f * segments, $"{road.TriangleCount} triangles for {segments} segments");
        var barriers = RoadMeshes.Barriers(line, 12f, closed: true);
        // This asks for fewer than 4 barrier triangles per segment, a third of 12: below 2304 for
        // the 576 segments.
        Assert.True(barriers.TriangleCount * 3 < 12 * segments, $"{barriers.TriangleCount} barrier triangles for {segments} segments");
    }

    [Fact]
    public void ACellSizeOfZeroIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => RoadMeshes.Pieces(RoadMeshes.Ribbon(Loop(), 12f, true), 0f));
}
