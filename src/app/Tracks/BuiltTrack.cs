using System.Numerics;
using Host;

namespace App;

/// <summary>What <see cref="TrackBuilder"/> made: the scene objects, the meshes to draw and the places to start.</summary>
public sealed class BuiltTrack
{
    public required SceneObject Root { get; init; }
    public required MeshCollider Road { get; init; }
    public required MeshCollider Barriers { get; init; }
    public required TrackMeshData RoadMesh { get; init; }
    public required TrackMeshData BarrierMesh { get; init; }

    /// <summary>The route for progress; on the same object as <see cref="AiRoute"/>, so both list the same waypoints in the same order.</summary>
    public required RouteCircuit Route { get; init; }
    public required AIWaypointList AiRoute { get; init; }
    public required RoadPath TrafficPath { get; init; }
    public required IReadOnlyList<TrackStart> Starts { get; init; }

    /// <summary>A car below this height has fallen off the track.</summary>
    public required float FallOffHeight { get; init; }

    /// <summary>The sampled centre line, closed (the last point joins the first).</summary>
    public required IReadOnlyList<Vector3> CentreLine { get; init; }
    public float Length => Route.Length;
}
