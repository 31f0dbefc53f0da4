using System.Numerics;

namespace Host;

/// <summary>
/// A grid over the ground plane holding the world-space triangles of static mesh colliders, for ray casts.
/// Track meshes are long rings; a bounding-volume tree built from them has wide overlapping nodes, so a
/// short ray would visit many of them. Here a ray walks only the cells under it.
/// </summary>
internal sealed class StaticMeshIndex
{
    private const float CellSize = 4f;

    private readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Collider Collider)
    {
        public Vector3 E1 { get; } = B - A;
        public Vector3 E2 { get; } = C - A;
    }

    private readonly List<Triangle> _triangles = new();
    // The triangles of each cell, cell after cell: those of cell c are _cellItems[_cellStarts[c].._cellStarts[c + 1]],
    // in the order they were added. Two flat arrays instead of a list per cell: a level's road fills thousands.
    private int[] _cellStarts = [0];
    private int[] _cellItems = [];
    private int _minX, _minZ, _width, _depth;
    private int[] _stamps = [];
    private int _stamp;
    private int _layers;
    // Set when triangles came or went: the cells are made again at the next query, once for all the meshes
    // that joined meanwhile (a level's pieces of road join in one go).
    private bool _stale;

    public bool IsEmpty => _triangles.Count == 0;

    /// <summary>Union of the layers of the indexed colliders, so that rays on other layers skip the index.</summary>
    public int Layers
    {
        get
        {
            Refresh();
            return _layers;
        }
    }

    public void Add(Collider collider, IReadOnlyList<Vector3> worldVertices, IReadOnlyList<int> indices)
    {
        _triangles.EnsureCapacity(_triangles.Count + indices.Count / 3);
        for (int i = 0; i + 2 < indices.Count; i += 3)
            _triangles.Add(new Triangle(worldVertices[indices[i]], worldVertices[indices[i + 1]], worldVertices[indices[i + 2]], collider));
        _stale = true;
    }

    public void Remove(Collider collider)
    {
        if (_triangles.RemoveAll(t => t.Collider == collider) > 0) _stale = true;
    }

    private void Refresh()
    {
        if (!_stale) return;
        _stale = false;
        Rebuild();
    }

    private void Rebuild()
    {
        _layers = 0;
        int count = _triangles.Count;
        if (count == 0)
        {
            _cellStarts = [0];
            _cellItems = [];
            _width = _depth = 0;
            _stamps = [];
            return;
        }
        // Each triangle's cells, found once: x from, z from, x to, z to.
        var spans = new int[count * 4];
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        Collider? last = null;
        for (int i = 0; i < count; i++)
        {
            var t = _triangles[i];
            var (lo, hi) = Bounds(t);
            int x0 = Cell(lo.X), z0 = Cell(lo.Z), x1 = Cell(hi.X), z1 = Cell(hi.Z);
            spans[4 * i] = x0; spans[4 * i + 1] = z0; spans[4 * i + 2] = x1; spans[4 * i + 3] = z1;
            minX = Math.Min(minX, x0); minZ = Math.Min(minZ, z0);
            maxX = Math.Max(maxX, x1); maxZ = Math.Max(maxZ, z1);
            if (t.Collider != last) _layers |= 1 << t.Collider.Owner.Layer;
            last = t.Collider;
        }
        _minX = minX; _minZ = minZ; _width = maxX - minX + 1; _depth = maxZ - minZ + 1;
        var starts = new int[_width * _depth + 1];
        ForEachCell(spans, count, (cell, _) => starts[cell + 1]++);
        for (int c = 1; c < starts.Length; c++) starts[c] += starts[c - 1];
        var items = new int[starts[^1]];
        var filled = starts[..^1];
        ForEachCell(spans, count, (cell, index) => items[filled[cell]++] = index);
        _cellStarts = starts;
        _cellItems = items;
        _stamps = new int[count];
    }

    // Calls visit(cell, triangle) for every cell each triangle covers, triangles in the order they were added.
    private void ForEachCell(int[] spans, int count, Action<int, int> visit)
    {
        for (int i = 0; i < count; i++)
            for (int x = spans[4 * i]; x <= spans[4 * i + 2]; x++)
                for (int z = spans[4 * i + 1]; z <= spans[4 * i + 3]; z++)
                    visit((x - _minX) * _depth + (z - _minZ), i);
    }

    private static (Vector3 Min, Vector3 Max) Bounds(in Triangle t) =>
        (Vector3.Min(t.A, Vector3.Min(t.B, t.C)), Vector3.Max(t.A, Vector3.Max(t.B, t.C)));

    // The cell's slice of _cellItems; empty outside the grid.
    private (int From, int To) CellAt(int x, int z)
    {
        int ix = x - _minX, iz = z - _minZ;
        if ((uint)ix >= (uint)_width || (uint)iz >= (uint)_depth) return (0, 0);
        int cell = ix * _depth + iz;
        return (_cellStarts[cell], _cellStarts[cell + 1]);
    }

    /// <summary>The nearest triangle hit closer than <paramref name="best"/> that <paramref name="accept"/> lets through.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, Func<Collider, bool> accept,
        ref float best, ref Vector3 normal, ref Collider? hit)
    {
        if (IsEmpty) return false;
        Refresh();
        _stamp++;
        bool found = false;
        float limit = MathF.Min(best, maxDistance);
        // Walk the cells under the ray's shadow on the ground plane, in order.
        int x = Cell(origin.X), z = Cell(origin.Z);
        int stepX = direction.X >= 0 ? 1 : -1, stepZ = direction.Z >= 0 ? 1 : -1;
        float tMaxX = Boundary(origin.X, direction.X, x, stepX), tMaxZ = Boundary(origin.Z, direction.Z, z, stepZ);
        float tDeltaX = MathF.Abs(direction.X) > 1e-9f ? CellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        float tDeltaZ = MathF.Abs(direction.Z) > 1e-9f ? CellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
        float tEnter = 0f;
        for (int guard = 0; guard < 4096 && tEnter <= limit; guard++)
        {
            var (from, to) = CellAt(x, z);
            for (int k = from; k < to; k++)
            {
                int index = _cellItems[k];
                if (_stamps[index] == _stamp) continue;
                _stamps[index] = _stamp;
                if (!Intersect(origin, direction, _triangles[index], out float distance, out var n) || distance > limit) continue;
                var collider = _triangles[index].Collider;
                if (!accept(collider)) continue;
                limit = best = distance;
                normal = Vector3.Dot(n, direction) > 0f ? -n : n;
                hit = collider;
                found = true;
            }
            if (tMaxX < tMaxZ)
            {
                tEnter = tMaxX;
                tMaxX += tDeltaX;
                x += stepX;
            }
            else
            {
                tEnter = tMaxZ;
                tMaxZ += tDeltaZ;
                z += stepZ;
            }
        }
        return found;
    }

    private static float Boundary(float origin, float direction, int cell, int step)
    {
        if (MathF.Abs(direction) < 1e-9f) return float.PositiveInfinity;
        float edge = (cell + (step > 0 ? 1 : 0)) * CellSize;
        return (edge - origin) / direction;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Two-sided ray-triangle test; the normal is the triangle's, not yet turned towards the ray.</summary>
    private static bool Intersect(Vector3 origin, Vector3 direction, in Triangle t, out float distance, out Vector3 normal)
    {
        distance = 0f;
        var e1 = t.E1;
        var e2 = t.E2;
        normal = default;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det;
        var s = origin - t.A;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        distance = Vector3.Dot(e2, q) * inv;
        if (distance < 0f) return false;
        normal = Vector3.Cross(e1, e2);
        float len = normal.Length();
        normal = len > 0f ? normal / len : MathX.Up;
        return true;
    }
}
