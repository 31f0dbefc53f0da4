using System.Numerics;
using Host;

namespace App.Content;

/// <summary>
/// The road ribbon and its barriers along a centre line: a flat strip of the given width with kerbs and lane
/// marks in the vertex colours, and low walls whose inner faces stand on the road's edges, where the track
/// builder puts the barrier colliders. A closed loop joins its last point to its first.
/// </summary>
public static class RoadMeshes
{
    private static readonly Rgba Asphalt = new(0.24f, 0.24f, 0.26f);
    private static readonly Rgba Mark = new(0.92f, 0.92f, 0.86f);
    private static readonly Rgba Kerb = new(0.8f, 0.2f, 0.18f);
    private static readonly Rgba Wall = new(0.78f, 0.78f, 0.8f);

    /// <summary>A drawable mesh from the track builder's triangles, in one colour.</summary>
    public static Mesh FromTrackData(TrackMeshData data, string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(data.Vertices, data.Indices, data.Normals, data.Uvs);
        return mesh;
    }

    /// <summary>
    /// How far (metres) a merged strip may stray from the surface the short segments it replaces would have drawn:
    /// the asphalt stays well under the kerbs and lane marks laid 1-2 cm above it, a barrier within a centimetre.
    /// </summary>
    public const float AsphaltTolerance = 0.003f, BarrierTolerance = 0.01f;

    /// <summary>The most short segments one merged strip spans, so culling and the fog can still drop parts of a straight.</summary>
    public const int MaxMergedSegments = 16;

    public static Mesh Ribbon(IReadOnlyList<Vector3> centre, float width, bool closed)
    {
        var b = new MeshBuilder();
        int segments = closed ? centre.Count : centre.Count - 1;
        var sides = SidesOf(centre, closed);
        // The plain asphalt under everything runs in long strips where the road is straight; the kerbs and lane
        // marks keep their short segments, which make their pattern.
        var runs = Runs(centre, sides, closed, [-width / 2, width / 2], AsphaltTolerance);
        for (int r = 0; r + 1 < runs.Count; r++)
        {
            int i = runs[r], j = runs[r + 1];
            Strip(b, centre[i % centre.Count], centre[j % centre.Count], sides[i % centre.Count], sides[j % centre.Count], -width / 2, width / 2, Asphalt);
        }
        for (int i = 0; i < segments; i++)
        {
            var (a, c) = (centre[i], centre[(i + 1) % centre.Count]);
            var (ra, rc) = (sides[i], sides[(i + 1) % centre.Count]);
            // Kerbs lie on the road's edge, inside the barriers that stop the cars.
            Strip(b, a, c, ra, rc, -width / 2, -width / 2 + 0.6f, (i & 1) == 0 ? Kerb : Mark, 0.02f);
            Strip(b, a, c, ra, rc, width / 2 - 0.6f, width / 2, (i & 1) == 0 ? Kerb : Mark, 0.02f);
        }
        AddLaneMarks(b, centre, sides, segments);
        return b.ToMesh("road");
    }

    // A dash over every first and second segment of four; the two halves of a dash are one strip where they line up.
    private static void AddLaneMarks(MeshBuilder b, IReadOnlyList<Vector3> centre, Vector3[] sides, int segments)
    {
        int n = centre.Count;
        for (int i = 0; i < segments; i++)
        {
            if ((i & 3) >= 2) continue;
            bool joined = (i & 3) == 0 && i + 1 < segments && Fits(centre, sides, i, i + 2, [-0.12f, 0.12f], AsphaltTolerance);
            int end = joined ? i + 2 : i + 1;
            Strip(b, centre[i], centre[end % n], sides[i], sides[end % n], -0.12f, 0.12f, Mark, 0.01f);
            if (joined) i++;
        }
    }

    public static Mesh Barriers(IReadOnlyList<Vector3> centre, float width, bool closed, float height = 0.8f)
    {
        var b = new MeshBuilder();
        var sides = SidesOf(centre, closed);
        // A barrier is one colour throughout: where the road runs straight, one long wall stands for many short ones.
        var runs = Runs(centre, sides, closed, [-(width / 2 + 0.3f), -width / 2, width / 2, width / 2 + 0.3f], BarrierTolerance);
        for (int r = 0; r + 1 < runs.Count; r++)
        {
            int i = runs[r] % centre.Count, j = runs[r + 1] % centre.Count;
            var (a, c) = (centre[i], centre[j]);
            var (ra, rc) = (sides[i], sides[j]);
            foreach (float side in new[] { -1f, 1f })
            {
                // The inner face stands where the track's barrier colliders are: at the road's edge.
                float inner = side * (width / 2), outer = side * (width / 2 + 0.3f);
                var ai = a + ra * inner; var ci = c + rc * inner;
                var ao = a + ra * outer; var co = c + rc * outer;
                var up = new Vector3(0, height, 0);
                if (side < 0) b.AddQuad(ai, ci, ci + up, ai + up, Wall); else b.AddQuad(ci, ai, ai + up, ci + up, Wall);
                if (side < 0) b.AddQuad(co, ao, ao + up, co + up, Wall); else b.AddQuad(ao, co, co + up, ao + up, Wall);
                if (side < 0) b.AddQuad(ai + up, ci + up, co + up, ao + up, Wall); else b.AddQuad(ao + up, co + up, ci + up, ai + up, Wall);
            }
        }
        return b.ToMesh("barriers");
    }

    /// <summary>
    /// Side of the square cells, seen from above, that a road is cut into for drawing. Large on purpose: each
    /// piece is a draw call of its own, and with 120 m cells (some 40 draws a lap) the window drew the real
    /// scenes slower than with one mesh; 400 m cells leave a handful that culling can still drop.
    /// </summary>
    public const float PieceSize = 400f;

    /// <summary>
    /// Cuts a mesh into pieces along a square grid seen from above: each piece holds the triangles whose
    /// centre lies in one cell. A lap's road drawn as one mesh is always in view somewhere, so the renderer
    /// could never leave any of it out; pieces out of sight are dropped before they cost the rasteriser anything.
    /// </summary>
    public static List<Mesh> Pieces(Mesh mesh, float cellSize = PieceSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cells need a size above 0");
        var cells = new Dictionary<(int X, int Z), List<int>>();
        var order = new List<(int X, int Z)>();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var centre = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!cells.TryGetValue(key, out var triangles))
            {
                cells[key] = triangles = new List<int>();
                order.Add(key);
            }
            triangles.Add(t);
        }
        var pieces = new List<Mesh>(order.Count);
        // Where each source vertex went in the piece being made (-1: not in it); reset after each piece.
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        foreach (var key in order) pieces.Add(Piece(mesh, cells[key], $"{mesh.Name} {key.X},{key.Z}", remap));
        return pieces;
    }

    private static Mesh Piece(Mesh mesh, List<int> triangles, string name, int[] remap)
    {
        var sources = new List<int>(triangles.Count * 3);
        var indices = new int[triangles.Count * 3];
        int at = 0;
        foreach (int t in triangles)
            for (int k = 0; k < 3; k++)
            {
                int source = mesh.Indices[t + k];
                int local = remap[source];
                if (local < 0)
                {
                    local = sources.Count;
                    remap[source] = local;
                    sources.Add(source);
                }
                indices[at++] = local;
            }
        int n = sources.Count;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        var colors = mesh.Colors != null ? new Rgba[n] : null;
        for (int i = 0; i < n; i++)
        {
            int source = sources[i];
            vertices[i] = mesh.Vertices[source];
            normals[i] = mesh.Normals[source];
            uvs[i] = mesh.Uvs[source];
            if (colors != null) colors[i] = mesh.Colors![source];
            remap[source] = -1;
        }
        var piece = new Mesh(name);
        piece.SetData(vertices, indices, normals, uvs, colors);
        return piece;
    }

    /// <summary>Draws a mesh on <paramref name="owner"/> as pieces (see <see cref="Pieces"/>), one child object each.</summary>
    public static List<MeshRenderer> AddInPieces(SceneObject owner, Mesh mesh, Material material, float cellSize = PieceSize) =>
        AddPieces(owner, Pieces(mesh, cellSize), material);

    /// <summary>Draws pieces made by <see cref="Pieces"/> on <paramref name="owner"/>, one child object each.</summary>
    public static List<MeshRenderer> AddPieces(SceneObject owner, IEnumerable<Mesh> pieces, Material material)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var piece in pieces) renderers.Add(CarModel.AddRenderer(owner.CreateChild(piece.Name), piece, material));
        return renderers;
    }

    /// <summary>
    /// The road as a map shows it: one flat strip along a coarser centre line (see <see cref="Coarse"/>), without
    /// kerbs or lane marks, which a map is far too small to show.
    /// </summary>
    public static Mesh Outline(IReadOnlyList<Vector3> centre, float width, bool closed, float tolerance = 1.5f)
    {
        var line = Coarse(centre, closed, tolerance);
        var b = new MeshBuilder();
        int segments = closed ? line.Count : line.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % line.Count;
            Strip(b, line[i], line[j], SideOf(line, i, closed), SideOf(line, j, closed), -width / 2, width / 2, Asphalt);
        }
        return b.ToMesh("road outline");
    }

    /// <summary>
    /// The centre line with the points left out that lie within <paramref name="tolerance"/> metres (seen from
    /// above) of the straight line between the points kept on either side; the first point is always kept.
    /// </summary>
    public static List<Vector3> Coarse(IReadOnlyList<Vector3> centre, bool closed, float tolerance)
    {
        var kept = new List<Vector3>();
        int n = centre.Count;
        if (n < 3) return centre.ToList();
        kept.Add(centre[0]);
        int anchor = 0;
        int end = closed ? n : n - 1; // a closed line runs back to its first point
        for (int i = 2; i <= end; i++)
        {
            var to = centre[i % n];
            bool fits = i - anchor <= 64; // long straights still get a point now and then
            for (int k = anchor + 1; k < i && fits; k++) fits = FlatDistanceToSegment(centre[k], centre[anchor], to) <= tolerance;
            if (fits) continue;
            anchor = i - 1;
            kept.Add(centre[anchor]);
        }
        if (!closed) kept.Add(centre[n - 1]);
        return kept;
    }

    private static float FlatDistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var pa = new Vector2(p.X - a.X, p.Z - a.Z);
        var ba = new Vector2(b.X - a.X, b.Z - a.Z);
        float t = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-9f), 0f, 1f);
        return (pa - ba * t).Length();
    }

    private static Vector3[] SidesOf(IReadOnlyList<Vector3> centre, bool closed)
    {
        var sides = new Vector3[centre.Count];
        for (int i = 0; i < sides.Length; i++) sides[i] = SideOf(centre, i, closed);
        return sides;
    }

    /// <summary>
    /// The points (indices into the line; a closed line ends with its point count, standing for the first point
    /// again) between which one straight strip at each lateral offset stays within <paramref name="tolerance"/> of
    /// the points it leaves out: where the line runs straight few are kept, in bends every one.
    /// </summary>
    public static List<int> Runs(IReadOnlyList<Vector3> centre, Vector3[] sides, bool closed, float[] offsets, float tolerance)
    {
        int end = closed ? centre.Count : centre.Count - 1;
        var kept = new List<int>();
        if (end <= 0) return kept;
        kept.Add(0);
        int anchor = 0;
        for (int j = anchor + 2; j <= end; j++)
        {
            if (j - anchor <= MaxMergedSegments && Fits(centre, sides, anchor, j, offsets, tolerance)) continue;
            anchor = j - 1;
            kept.Add(anchor);
        }
        kept.Add(end);
        return kept;
    }

    // Whether straight lines from point a to point j (j may be the point count: the first point again) at each
    // lateral offset pass within the tolerance of every point in between.
    private static bool Fits(IReadOnlyList<Vector3> centre, Vector3[] sides, int a, int j, float[] offsets, float tolerance)
    {
        int n = centre.Count;
        foreach (float o in offsets)
        {
            var from = centre[a % n] + sides[a % n] * o;
            var to = centre[j % n] + sides[j % n] * o;
            for (int k = a + 1; k < j; k++)
                if (DistanceToSegment(centre[k % n] + sides[k % n] * o, from, to) > tolerance) return false;
        }
        return true;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    // A strip between lateral offsets lo and hi (right is +) from point a to point c, facing up.
    private static void Strip(MeshBuilder b, Vector3 a, Vector3 c, Vector3 ra, Vector3 rc, float lo, float hi, Rgba color, float lift = 0f)
    {
        var up = new Vector3(0, lift, 0);
        b.AddQuad(a + ra * lo + up, a + ra * hi + up, c + rc * hi + up, c + rc * lo + up, color);
    }

    /// <summary>The horizontal right-hand direction of the centre line at point i.</summary>
    public static Vector3 SideOf(IReadOnlyList<Vector3> centre, int i, bool closed)
    {
        int n = centre.Count;
        var prev = closed || i > 0 ? centre[(i - 1 + n) % n] : centre[i];
        var next = closed || i < n - 1 ? centre[(i + 1) % n] : centre[i];
        var dir = next - prev;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-12f) return Vector3.UnitX;
        dir = Vector3.Normalize(dir);
        return Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
    }
}
