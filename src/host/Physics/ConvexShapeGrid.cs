using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Host;

/// <summary>
/// The shapes of the convex colliders (boxes, spheres, capsules: the cars among them) bucketed by ground cell
/// from their world bounds, so that a ray tests only the shapes near it instead of every car on the map. Built
/// from the bounds the shapes have when it is built; the world rebuilds it whenever a shape may have moved,
/// joined or left. A ray's candidates come in the order of the collider list, so that a ray finds exactly what
/// a walk over the whole list would, ties included.
/// </summary>
internal sealed class ConvexShapeGrid
{
    private const float CellSize = 16f;

    /// <summary>Shapes over more cells than this (a ground slab) are in no cell and handed to every ray instead.</summary>
    private const int MaxCellsPerShape = 16;

    /// <summary>A ray over more cells than this walks the whole list: cheaper than gathering from the cells.</summary>
    private const int MaxCellsPerRay = 64;

    /// <summary>Bounds are widened by this much, so that rounding at a cell's edge cannot lose a shape.</summary>
    private const float Margin = 0.25f;

    private Collider[] _colliders = new Collider[16];
    private RigidBodyShape[] _shapes = new RigidBodyShape[16];
    private CellRange[] _ranges = new CellRange[16];
    private int _count;
    // Cells are hashed into buckets, a few per shape: the grid is rebuilt up to twice a step, so its cost
    // follows the shapes rather than the size of the map.
    private int _bucketMask;
    private int[] _bucketStart = new int[1];
    private int[] _items = new int[64];
    private int[] _wide = new int[16];
    private int _wideCount;
    private int[] _stamps = new int[16];
    private int _stamp;
    private int[] _candidates = new int[16];

    private readonly record struct CellRange(int X0, int Z0, int X1, int Z1)
    {
        public int Cells => (X1 - X0 + 1) * (Z1 - Z0 + 1);
    }

    private static readonly CellRange NoCells = new(0, 0, -1, -1);

    public int Count => _count;

    public Collider ColliderAt(int entry) => _colliders[entry];

    public RigidBodyShape ShapeAt(int entry) => _shapes[entry];

    /// <summary>
    /// Makes room for <paramref name="shapes"/> shapes of a few cells each, so that bodies joining during play
    /// (switched on, or made ready ahead) grow nothing. Its tables are stale afterwards until the next <see cref="Rebuild"/>.
    /// </summary>
    public void Reserve(int shapes)
    {
        if (_colliders.Length < shapes)
        {
            Array.Resize(ref _colliders, shapes);
            Array.Resize(ref _shapes, shapes);
            Array.Resize(ref _ranges, shapes);
        }
        if (_stamps.Length < shapes) Array.Resize(ref _stamps, shapes);
        if (_candidates.Length < shapes) _candidates = new int[shapes];
        int buckets = 16;
        while (buckets < 4 * shapes) buckets *= 2;
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[buckets + 1];
        if (_items.Length < 4 * shapes) _items = new int[4 * shapes];
    }

    /// <summary>Takes the solid shapes of <paramref name="colliders"/>, in order; triggers are never hit by rays.</summary>
    public void Rebuild(List<Collider> colliders)
    {
        _count = 0;
        _wideCount = 0;
        foreach (var collider in colliders)
        {
            if (collider.IsTrigger) continue;
            foreach (var shape in collider.Shapes) AddEntry(collider, shape);
        }
        // The table only grows: shapes joining and leaving around a size would otherwise make a new one each time.
        int needed = 16;
        while (needed < 4 * _count) needed *= 2;
        if (_bucketStart.Length < needed + 1) _bucketStart = new int[needed + 1];
        else Array.Clear(_bucketStart);
        int bucketCount = _bucketStart.Length - 1;
        _bucketMask = bucketCount - 1;
        for (int e = 0; e < _count; e++)
        {
            var r = _ranges[e];
            for (int x = r.X0; x <= r.X1; x++)
                for (int z = r.Z0; z <= r.Z1; z++) _bucketStart[Bucket(x, z) + 1]++;
        }
        for (int b = 0; b < bucketCount; b++) _bucketStart[b + 1] += _bucketStart[b];
        int total = _bucketStart[bucketCount];
        if (_items.Length < total) _items = new int[Math.Max(total, _items.Length * 2)];
        // Fill each bucket from its start; the starts are put back afterwards from the bucket before.
        for (int e = 0; e < _count; e++)
        {
            var r = _ranges[e];
            for (int x = r.X0; x <= r.X1; x++)
                for (int z = r.Z0; z <= r.Z1; z++) _items[_bucketStart[Bucket(x, z)]++] = e;
        }
        for (int b = bucketCount; b > 0; b--) _bucketStart[b] = _bucketStart[b - 1];
        _bucketStart[0] = 0;
        if (_stamps.Length < _count) _stamps = new int[_colliders.Length];
        if (_candidates.Length < _count) _candidates = new int[_colliders.Length];
    }

    private void AddEntry(Collider collider, RigidBodyShape shape)
    {
        if (_count == _colliders.Length)
        {
            Array.Resize(ref _colliders, _count * 2);
            Array.Resize(ref _shapes, _count * 2);
            Array.Resize(ref _ranges, _count * 2);
        }
        var box = shape.WorldBoundingBox;
        var range = RangeOf(box.Min.X, box.Min.Z, box.Max.X, box.Max.Z);
        if (range is not { } r || r.Cells > MaxCellsPerShape)
        {
            if (_wideCount == _wide.Length) Array.Resize(ref _wide, _wideCount * 2);
            _wide[_wideCount++] = _count;
            r = NoCells;
        }
        _colliders[_count] = collider;
        _shapes[_count] = shape;
        _ranges[_count] = r;
        _count++;
    }

    /// <summary>
    /// The entries on a layer of <paramref name="layerMask"/> whose bounds may meet the ray from
    /// <paramref name="origin"/> along the unit <paramref name="direction"/> within <paramref name="length"/>, in
    /// list order; every such entry when the ray is long.
    /// </summary>
    public ReadOnlySpan<int> Candidates(Vector3 origin, Vector3 direction, float length, int layerMask)
    {
        var end = origin + direction * length;
        var range = RangeOf(MathF.Min(origin.X, end.X), MathF.Min(origin.Z, end.Z), MathF.Max(origin.X, end.X), MathF.Max(origin.Z, end.Z));
        if (range is not { } r || r.Cells > MaxCellsPerRay) return All(layerMask);
        _stamp++;
        int n = 0;
        for (int x = r.X0; x <= r.X1; x++)
            for (int z = r.Z0; z <= r.Z1; z++)
            {
                int b = Bucket(x, z);
                for (int i = _bucketStart[b]; i < _bucketStart[b + 1]; i++)
                {
                    int e = _items[i];
                    if (_stamps[e] == _stamp) continue;
                    _stamps[e] = _stamp;
                    if (OnLayer(e, layerMask)) _candidates[n++] = e;
                }
            }
        for (int i = 0; i < _wideCount; i++)
            if (OnLayer(_wide[i], layerMask)) _candidates[n++] = _wide[i];
        InsertionSort(_candidates, n);
        return _candidates.AsSpan(0, n);
    }

    private ReadOnlySpan<int> All(int layerMask)
    {
        int n = 0;
        for (int e = 0; e < _count; e++)
            if (OnLayer(e, layerMask)) _candidates[n++] = e;
        return _candidates.AsSpan(0, n);
    }

    /// <summary>Read from the object each time: a layer may change while the grid stands.</summary>
    private bool OnLayer(int entry, int layerMask) => (layerMask & (1 << _colliders[entry].Owner.Layer)) != 0;

    /// <summary>A ray meets a handful of shapes, mostly in order already.</summary>
    private static void InsertionSort(int[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            int item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j] > item)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static CellRange? RangeOf(float minX, float minZ, float maxX, float maxZ)
    {
        if (!float.IsFinite(minX + minZ + maxX + maxZ)) return null;
        float x0 = MathF.Floor((minX - Margin) / CellSize), z0 = MathF.Floor((minZ - Margin) / CellSize);
        float x1 = MathF.Floor((maxX + Margin) / CellSize), z1 = MathF.Floor((maxZ + Margin) / CellSize);
        // Cells this far out hold nothing a car meets; counting them would overflow.
        if ((x1 - x0 + 1f) * (z1 - z0 + 1f) > MaxCellsPerRay || MathF.Abs(x0) > 1e7f || MathF.Abs(z0) > 1e7f
            || MathF.Abs(x1) > 1e7f || MathF.Abs(z1) > 1e7f)
            return new CellRange(0, 0, MaxCellsPerRay, MaxCellsPerRay);
        return new CellRange((int)x0, (int)z0, (int)x1, (int)z1);
    }

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u ^ (uint)z * 19349663u) & (uint)_bucketMask);
}
