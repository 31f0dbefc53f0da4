using System.Numerics;

namespace App;

/// <summary>
/// A closed track described by control points of its centre line (the last point joins the first), with
/// the road's width and the barriers' height. Lengths in metres.
/// </summary>
public sealed record TrackDefinition
{
    public required string Name { get; init; }
    public required IReadOnlyList<Vector3> ControlPoints { get; init; }
    public float RoadWidth { get; init; } = 16f;
    public float BarrierHeight { get; init; } = 1.2f;

    /// <summary>Spacing of the cross-sections of the road mesh.</summary>
    public float SampleSpacing { get; init; } = 2f;

    /// <summary>Spacing of the route's waypoints.</summary>
    public float WaypointSpacing { get; init; } = 10f;

    /// <summary>Route distance of the first start point; the others follow behind it.</summary>
    public float StartDistance { get; init; } = 30f;
    public int StartCount { get; init; } = 8;

    /// <summary>Gap between consecutive start points along the route.</summary>
    public float StartSpacing { get; init; } = 9f;

    /// <summary>How far below the lowest point of the road a car counts as fallen off.</summary>
    public float FallOffDepth { get; init; } = 10f;
}
