using System.Numerics;

namespace App;

/// <summary>Triangles for drawing a part of the track: positions, normals, texture coordinates, counter-clockwise from the front.</summary>
public sealed class TrackMeshData
{
    public TrackMeshData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
}
