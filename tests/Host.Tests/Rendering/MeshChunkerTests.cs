/*
 * Splits meshes with MeshChunker and puts the triangles back together to compare them with the
 * source, then checks what Mesh.SetData refuses and computes. A chunk has its own small indices
 * into SourceVertices, whose entries are vertex numbers in the source mesh. Positions are
 * therefore compared, not indices, because a chunk numbers its vertices afresh.
 */
using System.Numerics;

namespace Host.Tests.Rendering;

/// <summary>Big meshes split into pieces that 16-bit indices can address, without losing or bending a triangle.</summary>
public sealed class MeshChunkerTests
{
    // A strip of quads with shared vertices: 2 * (quads + 1) vertices, 2 * quads triangles.
    private static Mesh Strip(int quads)
    {
        var v = new Vector3[2 * (quads + 1)];
        for (int i = 0; i <= quads; i++)
        {
            v[2 * i] = new Vector3(i, 0, 0);
            v[2 * i + 1] = new Vector3(i, 0, 1);
        }
        var idx = new List<int>();
        // Both triangles of a quad wind the same way, facing +Y. Quad 0 gives 0, 1, 2 and 2, 1, 3,
        // and its vertices 2 and 3 are used again by quad 1.
        for (int i = 0; i < quads; i++)
            idx.AddRange([2 * i, 2 * i + 1, 2 * i + 2, 2 * i + 2, 2 * i + 1, 2 * i + 3]);
        var mesh = new Mesh("strip");
        mesh.SetData(v, idx.ToArray());
        return mesh;
    }

    [Theory]
    [InlineData(10, MeshChunker.MaxVertices, 1)]
    [InlineData(40000, MeshChunker.MaxVertices, 2)] // 80,002 vertices: more than one chunk can hold
    [InlineData(5, 3, 10)]                           // room for one triangle per chunk
    public void EveryTriangleSurvivesInChunksSmallEnoughForShortIndices(int quads, int maxVertices, int expectedChunks)
    {
        // With 5 quads and room for 3 vertices, each of the 10 triangles fills a chunk, so shared
        // vertices are repeated between chunks.
        var mesh = Strip(quads);
        var chunks = MeshChunker.Split(mesh, maxVertices);
        Assert.Equal(expectedChunks, chunks.Count);
        var rebuilt = new List<(Vector3, Vector3, Vector3)>();
        foreach (var c in chunks)
        {
            Assert.True(c.SourceVertices.Length <= maxVertices);
            Assert.All(c.Indices, i => Assert.True(i < c.SourceVertices.Length));
            // Two lookups lead back to a position: chunk index to source vertex number, then to
            // the mesh's vertex.
            for (int t = 0; t < c.Indices.Length; t += 3)
                rebuilt.Add((mesh.Vertices[c.SourceVertices[c.Indices[t]]], mesh.Vertices[c.SourceVertices[c.Indices[t + 1]]], mesh.Vertices[c.SourceVertices[c.Indices[t + 2]]]));
        }
        var original = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            original.Add((mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]));
        Assert.Equal(original, rebuilt); // same triangles, same order, same winding
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, 3, "not a multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, 3, "index 3 outside 3 vertices")]
    [InlineData(new[] { 0, 1, -1 }, 3, "index -1 outside")]
    public void BadVertexDataIsRefusedWithTheReason(int[] indices, int vertexCount, string reason)
    {
        var mesh = new Mesh("bad");
        // Vertex numbers run from 0 to vertexCount - 1, so 3 is already outside for 3 vertices.
        // Throws demands exactly ArgumentException, so a derived type would fail.
        var e = Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[vertexCount], indices));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ComputedNormalsFaceOutOfCounterClockwiseTriangles()
    {
        var mesh = new Mesh("tri");
        // Counter-clockwise when seen from above (+Y), in the XZ plane.
        mesh.SetData([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [0, 1, 2]);
        // SetData was given no normals and works them out: (0,0,1) cross (1,0,0) is (0,1,0).
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // Bounds are taken axis by axis, so the upper corner (1,0,1) need not be a vertex.
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(1, 0, 1)), (mesh.BoundsMin, mesh.BoundsMax));
    }
}
