using System.Numerics;

namespace Host;

/// <summary>
/// A road curve for traffic: a closed polyline through points (set in code, or the children of its object),
/// each with an up normal, measured in metres from the first point. Distances are read through a
/// <see cref="PathEndMode"/>: <see cref="PathEndMode.Loop"/> takes the fraction t = d / length, raises a
/// negative t by the whole number ceil(|t|) and keeps the fractional part; <see cref="PathEndMode.ReverseLoop"/>
/// does the same and then uses 1 - t; <see cref="PathEndMode.Stop"/> clamps to the ends.
/// </summary>
public sealed class RoadPath : Component
{
    private Vector3[] _points = [];
    private Vector3[] _normals = [];
    private float[] _distances = [];
    private float _length;
    private bool _fromChildren = true;

    /// <summary>Raised when the path's shape changes.</summary>
    public event Action? Changed;

    public float Length => _length;
    public int PointCount => _points.Length;

    protected internal override void OnCreate()
    {
        if (_fromChildren && _points.Length == 0 && Owner.ChildCount > 1) RebuildFromChildren();
    }

    /// <summary>Replaces the path with a closed ring through <paramref name="points"/>; normals default to world up.</summary>
    public void SetPoints(IReadOnlyList<Vector3> points, IReadOnlyList<Vector3>? normals = null)
    {
        _fromChildren = false;
        _points = points.ToArray();
        _normals = new Vector3[_points.Length];
        for (int i = 0; i < _normals.Length; i++)
            _normals[i] = normals != null && i < normals.Count && normals[i].LengthSquared() > 1e-12f
                ? Vector3.Normalize(normals[i])
                : MathX.Up;
        Measure();
        Changed?.Invoke();
    }

    /// <summary>Takes the positions of the object's children as the path's points.</summary>
    public void RebuildFromChildren()
    {
        var points = Owner.Children.Select(c => c.Position).ToArray();
        SetPoints(points);
        _fromChildren = true;
    }

    /// <summary>The distance along the path of the point of the path closest to <paramref name="point"/>.</summary>
    public float GetClosestDistance(Vector3 point)
    {
        int n = _points.Length;
        if (n < 2) return 0f;
        float best = float.MaxValue, bestDistance = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _points[i];
            var b = _points[(i + 1) % n];
            var ab = b - a;
            float lenSq = ab.LengthSquared();
            float t = lenSq > 1e-12f ? Math.Clamp(Vector3.Dot(point - a, ab) / lenSq, 0f, 1f) : 0f;
            float dSq = Vector3.DistanceSquared(point, a + ab * t);
            if (dSq < best)
            {
                best = dSq;
                bestDistance = _distances[i] + t * MathF.Sqrt(lenSq);
            }
        }
        return bestDistance >= _length ? 0f : bestDistance;
    }

    public Vector3 GetPointAtDistance(float distance, PathEndMode mode)
    {
        if (_points.Length == 0) return Owner.Position;
        var (segment, t) = Locate(Resolve(distance, mode));
        return PointOn(segment, t);
    }

    /// <summary>Looks along the direction of increasing distance at the resolved place, with the path's normal as up.</summary>
    public Quaternion GetRotationAtDistance(float distance, PathEndMode mode)
    {
        if (_points.Length < 2) return Quaternion.Identity;
        var (segment, t) = Locate(Resolve(distance, mode));
        return RotationOn(segment, t);
    }

    /// <summary>
    /// The point and the orientation at one distance together, as <see cref="GetPointAtDistance"/> and
    /// <see cref="GetRotationAtDistance"/> give them, for the price of one look-up (many cars read the path each frame).
    /// </summary>
    public void GetPoseAtDistance(float distance, PathEndMode mode, out Vector3 point, out Quaternion rotation)
    {
        if (_points.Length < 2)
        {
            point = GetPointAtDistance(distance, mode);
            rotation = Quaternion.Identity;
            return;
        }
        var (segment, t) = Locate(Resolve(distance, mode));
        point = PointOn(segment, t);
        rotation = RotationOn(segment, t);
    }

    private Vector3 PointOn(int segment, float t) => Vector3.Lerp(_points[segment], _points[(segment + 1) % _points.Length], t);

    private Quaternion RotationOn(int segment, float t)
    {
        int next = (segment + 1) % _points.Length;
        var direction = _points[next] - _points[segment];
        var up = Vector3.Normalize(Vector3.Lerp(_normals[segment], _normals[next], t));
        return MathX.LookRotation(direction, up);
    }

    /// <summary>The distance along the path, 0..length, that <paramref name="distance"/> names in <paramref name="mode"/>.</summary>
    public float Resolve(float distance, PathEndMode mode)
    {
        if (_length <= 0f || !float.IsFinite(distance)) return 0f;
        if (mode == PathEndMode.Stop) return Math.Clamp(distance, 0f, _length);
        double t = (double)distance / _length;
        if (t < 0) t += Math.Ceiling(Math.Abs(t));
        t -= Math.Floor(t);
        if (mode == PathEndMode.ReverseLoop) t = 1 - t;
        return (float)(t * _length);
    }

    private (int Segment, float T) Locate(float d)
    {
        int n = _points.Length;
        if (n == 1) return (0, 0f);
        int index = Array.BinarySearch(_distances, d);
        if (index < 0) index = ~index - 1;
        index = Math.Clamp(index, 0, n - 1);
        float start = _distances[index];
        float end = index + 1 < n ? _distances[index + 1] : _length;
        float span = end - start;
        return (index, span > 1e-6f ? Math.Clamp((d - start) / span, 0f, 1f) : 0f);
    }

    private void Measure()
    {
        int n = _points.Length;
        _distances = new float[n];
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            _distances[i] = total;
            if (n > 1) total += Vector3.Distance(_points[i], _points[(i + 1) % n]);
        }
        _length = total;
    }
}
