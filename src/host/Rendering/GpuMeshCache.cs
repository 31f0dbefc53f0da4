using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Host;

/// <summary>
/// Uploads meshes to the graphics card on first draw (split into 16-bit chunks) and again when they change.
/// A mesh that no drawn renderer has asked for in <see cref="IdleFramesBeforeRelease"/> frames (its level was
/// left, its car destroyed) gives its card memory back; it is uploaded again if it is ever drawn again.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    public const int IdleFramesBeforeRelease = 1800;
    private const int SweepEveryFrames = 300;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _idle = new();
    private long _frame;

    private sealed class Entry
    {
        public long LastUsed;
        public int Version = -1;
        public readonly List<RlMesh> Chunks = new();
        public Vector3 Center;
        public float Radius;
    }

    public int Uploads { get; private set; }

    /// <summary>Real time spent converting and uploading meshes, for the load benchmarks.</summary>
    public TimeSpan UploadTime { get; private set; }
    public int Count => _entries.Count;

    /// <summary>Called once a frame after drawing; now and then releases meshes left idle.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsed > IdleFramesBeforeRelease) _idle.Add(mesh);
        foreach (var mesh in _idle)
        {
            Release(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _idle.Clear();
    }

    /// <summary>
    /// Lets the next sweep free every mesh drawn since the last <see cref="EndFrame"/>, unless it is drawn
    /// again before that sweep: for a frame drawn outside the game's, whose meshes may never be seen again.
    /// </summary>
    public void AgeWhatWasDrawnThisFrame()
    {
        foreach (var e in _entries.Values)
            if (e.LastUsed == _frame) e.LastUsed = _frame - IdleFramesBeforeRelease - 1;
    }

    /// <summary>The chunks to draw and the mesh's bounding sphere in its own space.</summary>
    public (List<RlMesh> Chunks, Vector3 Center, float Radius) Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries[mesh] = e;
            // Any of them may be let go at one sweep: the list of those grows here, with an upload, not then.
            _idle.EnsureCapacity(_entries.Count);
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version) Upload(mesh, e);
        return (e.Chunks, e.Center, e.Radius);
    }

    private void Upload(Mesh mesh, Entry e)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Release(e);
        e.Version = mesh.Version;
        e.Center = (mesh.BoundsMin + mesh.BoundsMax) / 2f;
        e.Radius = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2f;
        // Nearly every mesh fits 16-bit indices whole: it goes up straight from its own arrays and makes no
        // garbage (a mesh goes up again whenever it is seen after half a minute away: every lap of a race).
        if (mesh.VertexCount <= MeshChunker.MaxVertices)
        {
            if (mesh.TriangleCount > 0) e.Chunks.Add(UploadWhole(mesh));
        }
        else foreach (var chunk in MeshChunker.Split(mesh)) e.Chunks.Add(UploadChunk(mesh, chunk));
        Uploads++;
        UploadTime += System.Diagnostics.Stopwatch.GetElapsedTime(start);
    }

    private static RlMesh UploadChunk(Mesh mesh, MeshChunk chunk)
    {
        int n = chunk.SourceVertices.Length;
        var m = Allocate(n, chunk.Indices.Length);
        for (int i = 0; i < n; i++) CopyVertex(mesh, chunk.SourceVertices[i], ref m, i);
        for (int i = 0; i < chunk.Indices.Length; i++) m.Indices[i] = chunk.Indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static RlMesh UploadWhole(Mesh mesh)
    {
        int n = mesh.VertexCount, count = mesh.TriangleCount * 3;
        var m = Allocate(n, count);
        for (int i = 0; i < n; i++) CopyVertex(mesh, i, ref m, i);
        var src = mesh.Indices;
        for (int i = 0; i < count; i++) m.Indices[i] = (ushort)src[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static RlMesh Allocate(int vertices, int indices)
    {
        var m = new RlMesh { VertexCount = vertices, TriangleCount = indices / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
        return m;
    }

    private static void CopyVertex(Mesh mesh, int s, ref RlMesh m, int i)
    {
        var p = mesh.Vertices[s];
        var nn = mesh.Normals[s];
        var uv = mesh.Uvs[s];
        var c = mesh.Colors?[s] ?? Rgba.White;
        m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
        m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
        m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
        m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G); m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Release(Entry e)
    {
        foreach (var c in e.Chunks) Raylib.UnloadMesh(c);
        e.Chunks.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
