using System.Numerics;

namespace Host;

/// <summary>
/// A closed list of waypoints for <see cref="VehicleAI"/>: the children of its object, in order. Their world
/// positions, the flat distance from each to the next and the turn radius at each are kept until a waypoint
/// moves or the list changes, so that drivers looking far ahead every frame do not work them out again.
/// </summary>
public sealed class AIWaypointList : Component
{
    private SceneObject[] _points = [];
    private int[] _versions = [];
    private Vector3[] _positions = [];
    private float[] _legLengths = [];
    private float[] _turnRadii = [];

    public IReadOnlyList<SceneObject> Waypoints => Owner.Children;

    /// <summary>World positions of the waypoints, in order.</summary>
    public ReadOnlySpan<Vector3> Positions
    {
        get
        {
            Refresh();
            return _positions;
        }
    }

    /// <summary>Flat distance from waypoint i to waypoint i + 1 (the last one leads back to the first).</summary>
    public ReadOnlySpan<float> LegLengths
    {
        get
        {
            Refresh();
            return _legLengths;
        }
    }

    /// <summary>Radius, seen from above, of the circle through waypoints i - 1, i and i + 1; 1e4 on a straight.</summary>
    public ReadOnlySpan<float> TurnRadii
    {
        get
        {
            Refresh();
            return _turnRadii;
        }
    }

    private void Refresh()
    {
        var children = Owner.Children;
        if (!Changed(children)) return;
        int n = children.Count;
        if (_points.Length != n)
        {
            _points = new SceneObject[n];
            _versions = new int[n];
            _positions = new Vector3[n];
            _legLengths = new float[n];
            _turnRadii = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            _points[i] = children[i];
            _versions[i] = children[i].TransformVersion;
            _positions[i] = children[i].Position;
        }
        for (int i = 0; i < n; i++)
        {
            var here = _positions[i];
            _legLengths[i] = Flat(_positions[(i + 1) % n] - here).Length();
            _turnRadii[i] = TurnRadius(_positions[(i - 1 + n) % n], here, _positions[(i + 1) % n]);
        }
    }

    private bool Changed(IReadOnlyList<SceneObject> children)
    {
        if (children.Count != _points.Length) return true;
        for (int i = 0; i < _points.Length; i++)
            if (!ReferenceEquals(children[i], _points[i]) || children[i].TransformVersion != _versions[i]) return true;
        return false;
    }

    /// <summary>Radius of the circle through three points seen from above; very large on a straight.</summary>
    public static float TurnRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = Flat(b - a);
        var bc = Flat(c - b);
        var ca = Flat(a - c);
        float cross = MathF.Abs(ab.X * bc.Z - ab.Z * bc.X);
        if (cross < 1e-4f) return 1e4f;
        return MathF.Min(1e4f, ab.Length() * bc.Length() * ca.Length() / (2f * cross));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
