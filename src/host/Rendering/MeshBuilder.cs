using System.Numerics;

namespace Host;

/// <summary>Collects flat-shaded low-poly geometry (each face has its own vertices) and turns it into a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;

    /// <summary>Applied to every point and normal added after it is set (for placing parts).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Rgba color)
    {
        _vertices.Add(Vector3.Transform(position, Transform));
        var n = Vector3.TransformNormal(normal, Transform);
        _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle, front face counter-clockwise as seen from outside.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        int i = AddVertex(a, n, Vector2.Zero, color);
        AddVertex(b, n, Vector2.UnitX, color);
        AddVertex(c, n, Vector2.One, color);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise as seen from its front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector2? uvScale = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        var s = uvScale ?? Vector2.One;
        int i = AddVertex(a, n, new Vector2(0, 0), color);
        AddVertex(b, n, new Vector2(s.X, 0), color);
        AddVertex(c, n, new Vector2(s.X, s.Y), color);
        AddVertex(d, n, new Vector2(0, s.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/> with full extents <paramref name="size"/>.</summary>
    public void AddBox(Vector3 center, Vector3 size, Rgba color) =>
        AddTaperedBox(center, size, Vector2.One, color);

    /// <summary>Like <see cref="AddBox"/>, every face's texture coordinates scaled by <paramref name="uvScale"/> (zero: one spot of the texture throughout).</summary>
    public void AddBox(Vector3 center, Vector3 size, Rgba color, Vector2 uvScale) =>
        AddTaperedBox(center, size, Vector2.One, color, uvScale: uvScale);

    /// <summary>
    /// A box whose top face is scaled by <paramref name="topScale"/> (x, z) around its centre: a cabin or a
    /// wedge. A scale of one gives a plain box.
    /// </summary>
    public void AddTaperedBox(Vector3 center, Vector3 size, Vector2 topScale, Rgba color, float topOffsetZ = 0f, Vector2? uvScale = null)
    {
        var h = size / 2f;
        Vector3 B(float x, float z) => center + new Vector3(x * h.X, -h.Y, z * h.Z);
        Vector3 T(float x, float z) => center + new Vector3(x * h.X * topScale.X, h.Y, z * h.Z * topScale.Y + topOffsetZ);
        AddQuad(T(-1, 1), T(1, 1), T(1, -1), T(-1, -1), color, uvScale);   // top
        AddQuad(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1), color, uvScale);   // bottom
        AddQuad(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1), color, uvScale);     // back (+Z)
        AddQuad(B(1, -1), B(-1, -1), T(-1, -1), T(1, -1), color, uvScale); // front (-Z)
        AddQuad(B(1, 1), B(1, -1), T(1, -1), T(1, 1), color, uvScale);     // right
        AddQuad(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1), color, uvScale); // left
    }

    /// <summary>A closed cylinder along the local X axis (a wheel), centred on <paramref name="center"/>.</summary>
    public void AddCylinderX(Vector3 center, float radius, float width, int sides, Rgba side, Rgba cap, bool innerCap = true)
    {
        sides = Math.Max(3, sides);
        float hw = width / 2f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(0, MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector3(0, MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);
            var l = center - new Vector3(hw, 0, 0);
            var r = center + new Vector3(hw, 0, 0);
            AddQuad(l + p0, l + p1, r + p1, r + p0, side);
            AddFlatTriangle(r, r + p0, r + p1, cap);
            if (innerCap) AddFlatTriangle(l, l + p1, l + p0, cap);
        }
    }

    /// <summary>A cone or frustum standing on the XZ plane at <paramref name="baseCenter"/> (trees, posts).</summary>
    public void AddFrustumY(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Rgba color, bool bottomCap = true)
    {
        sides = Math.Max(3, sides);
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            var b0 = baseCenter + d0 * bottomRadius;
            var b1 = baseCenter + d1 * bottomRadius;
            if (topRadius <= 1e-4f) AddFlatTriangle(b0, b1, top, color);
            else AddQuad(b0, b1, top + d1 * topRadius, top + d0 * topRadius, color);
            if (bottomCap) AddFlatTriangle(baseCenter, b1, b0, color);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(_vertices.ToArray(), _indices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray());
        return mesh;
    }
}
