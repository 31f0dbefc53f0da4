using System.Numerics;

namespace Host;

/// <summary>A point on a <see cref="RouteCircuit"/> and the unit direction of travel there.</summary>
public readonly record struct RoutePoint(Vector3 Position, Vector3 Direction);
