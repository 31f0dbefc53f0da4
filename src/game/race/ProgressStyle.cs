namespace Game;

/// <summary>How a <see cref="WaypointProgressTracker"/> follows its car along the route.</summary>
public enum ProgressStyle
{
    SmoothAlongRoute = 0,
    PointToPoint = 1,
}
