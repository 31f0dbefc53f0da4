using System.Numerics;

namespace Host;

/// <summary>A static triangle-mesh collider (roads, barriers, terrain); on a dynamic body it is ignored.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Three indices per triangle, counter-clockwise seen from the solid side's outside.</summary>
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Replaces the triangles; vertices are in the object's local space.</summary>
    public void SetTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
    }
}
