/*
 * Split walks the triangle list once, giving each source vertex a local number the first time the
 * current chunk meets it. When the next triangle would not fit, the chunk is closed and numbering
 * restarts at zero, so a vertex used on both sides of a cut appears in both chunks. SourceVertices
 * maps each local number back to the mesh's own vertex.
 */
namespace Host;

/// <summary>One piece of a mesh small enough for 16-bit indices: its own vertices and re-numbered triangles.</summary>
public sealed record MeshChunk(int[] SourceVertices, ushort[] Indices);

/// <summary>Splits meshes into chunks of at most <see cref="MaxVertices"/> vertices, keeping whole triangles.</summary>
public static class MeshChunker
{
    public const int MaxVertices = 65535;

    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "a chunk needs room for one triangle");
        var chunks = new List<MeshChunk>();
        var remap = new Dictionary<int, ushort>();
        var sources = new List<int>();
        var indices = new List<ushort>();
        var src = mesh.Indices;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (!remap.ContainsKey(src[t + k])) fresh++;
            // Flushing before any corner is added keeps triangles whole. A corner repeated within
            // one triangle counts twice in fresh, which can only close a chunk early.
            if (sources.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
                if (!remap.TryGetValue(v, out var local))
                {
                    local = (ushort)sources.Count;
                    remap[v] = local;
                    sources.Add(v);
                }
                indices.Add(local);
            }
        }
        Flush();
        return chunks;

        void Flush()
        {
            if (indices.Count == 0) return;
            chunks.Add(new MeshChunk(sources.ToArray(), indices.ToArray()));
            remap.Clear();
            sources.Clear();
            indices.Clear();
        }
    }
}
