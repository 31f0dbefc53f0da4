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

    public static Mesh Ribbon(IReadOnlyList<Vector3> centre, float width, bool closed)
    {
        var b = new MeshBuilder();
        int segments = closed ? centre.Count : centre.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            var (a, c) = (centre[i], centre[(i + 1) % centre.Count]);
            var (ra, rc) = (SideOf(centre, i, closed), SideOf(centre, (i + 1) % centre.Count, closed));
            Strip(b, a, c, ra, rc, -width / 2, width / 2, Asphalt);
            // Kerbs lie on the road's edge, inside the barriers that stop the cars.
            Strip(b, a, c, ra, rc, -width / 2, -width / 2 + 0.6f, (i & 1) == 0 ? Kerb : Mark, 0.02f);
            Strip(b, a, c, ra, rc, width / 2 - 0.6f, width / 2, (i & 1) == 0 ? Kerb : Mark, 0.02f);
            if ((i & 3) < 2) Strip(b, a, c, ra, rc, -0.12f, 0.12f, Mark, 0.01f);
        }
        return b.ToMesh("road");
    }

    public static Mesh Barriers(IReadOnlyList<Vector3> centre, float width, bool closed, float height = 0.8f)
    {
        var b = new MeshBuilder();
        int segments = closed ? centre.Count : centre.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            var (a, c) = (centre[i], centre[(i + 1) % centre.Count]);
            var (ra, rc) = (SideOf(centre, i, closed), SideOf(centre, (i + 1) % centre.Count, closed));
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
