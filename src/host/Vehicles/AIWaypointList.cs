using System.Numerics;

namespace Host;

/// <summary>
/// A closed list of waypoints for <see cref="VehicleAI"/>: the children of its object, in order. Their world
/// positions, the flat distance from each to the next and the turn radius at each are kept until a waypoint
/// moves or the list changes, so that drivers looking far ahead every frame do not work them out again.
/// </summary>
public sealed class AIWaypointList : Component
{
    private bool _filled;
    private int _ownerVersion, _childrenVersion;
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
        var owner = Owner;
        // The waypoints' world positions change only when the list's object (or one above it) moves or one
        // of its children is moved, added, removed or reordered: two numbers tell, however long the route.
        if (_filled && owner.TransformVersion == _ownerVersion && owner.ChildrenVersion == _childrenVersion) return;
        _filled = true;
        _ownerVersion = owner.TransformVersion;
        _childrenVersion = owner.ChildrenVersion;
        var children = owner.Children;
        int n = children.Count;
        if (_positions.Length != n)
        {
            _positions = new Vector3[n];
            _legLengths = new float[n];
            _turnRadii = new float[n];
        }
        for (int i = 0; i < n; i++) _positions[i] = children[i].Position;
        for (int i = 0; i < n; i++)
        {
            var here = _positions[i];
            _legLengths[i] = MathX.Flat(_positions[(i + 1) % n] - here).Length();
            _turnRadii[i] = TurnRadius(_positions[(i - 1 + n) % n], here, _positions[(i + 1) % n]);
        }
    }

    /// <summary>Radius of the circle through three points seen from above; very large on a straight.</summary>
    public static float TurnRadius(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = MathX.Flat(b - a);
        var bc = MathX.Flat(c - b);
        var ca = MathX.Flat(a - c);
        float cross = MathF.Abs(ab.X * bc.Z - ab.Z * bc.X);
        if (cross < 1e-4f) return 1e4f;
        return MathF.Min(1e4f, ab.Length() * bc.Length() * ca.Length() / (2f * cross));
    }
}
