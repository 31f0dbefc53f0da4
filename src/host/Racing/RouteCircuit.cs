using System.Numerics;

namespace Host;

/// <summary>
/// A closed route through waypoints (the children of its object, in order, unless set in code), measured
/// along straight segments from waypoint 0. Distances wrap: any distance, negative or beyond the length,
/// names a point, so progress can keep growing lap after lap.
/// </summary>
public sealed class RouteCircuit : Component
{
    /// <summary>Step to the point whose direction is taken: the direction at d points towards the point at d + 0.1.</summary>
    public const float DirectionStep = 0.1f;

    private readonly List<SceneObject> _assigned = new();
    private Vector3[] _points = [];
    private float[] _distances = [];
    private float _length;
    private bool _dirty = true;

    public IReadOnlyList<SceneObject> Waypoints => _assigned.Count > 0 ? _assigned : Owner.Children;

    public float Length
    {
        get
        {
            EnsureMeasured();
            return _length;
        }
    }

    /// <summary>Uses these waypoints instead of the object's children.</summary>
    public void SetWaypoints(IEnumerable<SceneObject> waypoints)
    {
        _assigned.Clear();
        _assigned.AddRange(waypoints);
        _dirty = true;
    }

    /// <summary>Measures the route again after waypoints were moved, added or removed.</summary>
    public void Refresh() => _dirty = true;

    /// <summary>Distance along the route from waypoint 0 to waypoint <paramref name="index"/> (the index wraps).</summary>
    public float GetDistance(int index)
    {
        EnsureMeasured();
        int n = _points.Length;
        if (n == 0) return 0f;
        return _distances[((index % n) + n) % n];
    }

    /// <summary>The point at <paramref name="distance"/> and the unit direction towards the point 0.1 further on.</summary>
    public RoutePoint GetRoutePoint(float distance)
    {
        EnsureMeasured();
        if (_points.Length == 0) return new RoutePoint(Owner.Position, MathX.Forward);
        var position = PositionAt(distance);
        var delta = PositionAt(distance + DirectionStep) - position;
        var direction = delta.LengthSquared() > 1e-12f ? Vector3.Normalize(delta) : MathX.Forward;
        return new RoutePoint(position, direction);
    }

    private Vector3 PositionAt(float distance)
    {
        if (_points.Length == 1 || _length <= 0f) return _points[0];
        float d = Wrap(distance);
        int segment = SegmentAt(d);
        int next = (segment + 1) % _points.Length;
        float start = _distances[segment];
        float end = segment + 1 < _points.Length ? _distances[segment + 1] : _length;
        float span = end - start;
        float t = span > 1e-6f ? (d - start) / span : 0f;
        return Vector3.Lerp(_points[segment], _points[next], t);
    }

    private float Wrap(float distance)
    {
        if (!float.IsFinite(distance)) return 0f;
        float d = distance % _length;
        if (d < 0f) d += _length;
        return d >= _length ? 0f : d;
    }

    /// <summary>The last waypoint whose distance is at or before <paramref name="d"/>.</summary>
    private int SegmentAt(float d)
    {
        int index = Array.BinarySearch(_distances, d);
        if (index < 0) index = ~index - 1;
        return Math.Clamp(index, 0, _points.Length - 1);
    }

    private void EnsureMeasured()
    {
        var waypoints = Waypoints;
        if (!_dirty && waypoints.Count == _points.Length && SamePositions(waypoints)) return;
        _dirty = false;
        _points = new Vector3[waypoints.Count];
        _distances = new float[waypoints.Count];
        float total = 0f;
        for (int i = 0; i < _points.Length; i++)
        {
            _points[i] = waypoints[i].Position;
            if (i > 0) total += Vector3.Distance(_points[i - 1], _points[i]);
            _distances[i] = total;
        }
        if (_points.Length > 1) total += Vector3.Distance(_points[^1], _points[0]);
        _length = total;
    }

    private bool SamePositions(IReadOnlyList<SceneObject> waypoints)
    {
        // Cheap staleness test: the ends and the middle of the list; a moved waypoint elsewhere needs Refresh.
        int n = waypoints.Count;
        if (n == 0) return true;
        return waypoints[0].Position == _points[0] && waypoints[n - 1].Position == _points[n - 1]
            && waypoints[n / 2].Position == _points[n / 2];
    }
}
