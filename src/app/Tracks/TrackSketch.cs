using System.Numerics;
using Host;

namespace App;

/// <summary>
/// Draws a track's centre line from the top like a pen: straights and arcs of a given radius, with a height
/// profile over the distance driven. Used to lay out tracks with known corner radii.
/// </summary>
public sealed class TrackSketch
{
    private readonly List<Vector3> _points = new();
    private readonly Func<float, float> _height;
    private readonly float _step;
    private Vector3 _position;
    private float _heading; // degrees, 0 faces -Z, positive turns right
    private float _distance;

    public TrackSketch(Func<float, float>? height = null, float step = 10f)
    {
        _height = height ?? (_ => 0f);
        _step = step;
        _points.Add(Vector3.Zero);
    }

    public IReadOnlyList<Vector3> Points => _points;
    public Vector3 Position => _position;
    public float Heading => _heading;
    public float Distance => _distance;

    public TrackSketch Straight(float length)
    {
        if (!(length > 0f)) return this;
        int steps = Math.Max(1, (int)MathF.Ceiling(length / _step));
        var dir = Direction(_heading);
        for (int i = 0; i < steps; i++) Advance(_position + dir * (length / steps), length / steps);
        return this;
    }

    /// <summary>An arc; positive degrees turn right.</summary>
    public TrackSketch Turn(float degrees, float radius)
    {
        float arc = MathF.Abs(degrees) * MathX.Deg2Rad * radius;
        int steps = Math.Max(2, (int)MathF.Ceiling(arc / _step));
        float side = MathF.Sign(degrees);
        var centre = _position + Direction(_heading + 90f * side) * radius;
        float start = _heading;
        for (int i = 1; i <= steps; i++)
        {
            float heading = start + degrees * i / steps;
            var p = centre - Direction(heading + 90f * side) * radius;
            _heading = heading;
            Advance(p, arc / steps);
        }
        return this;
    }

    /// <summary>
    /// A closed loop: <paramref name="body"/> draws the lap from the origin, heading along -Z, and must end
    /// facing +Z with the origin ahead and to its left. The loop is closed by a straight along +Z, a right
    /// turn of <paramref name="lastTurnRadius"/>, a straight along -X and a right turn of
    /// <paramref name="closingTurnRadius"/> back onto the origin. <paramref name="height"/> gives the road's
    /// height at a distance along a lap of a given length.
    /// </summary>
    public static List<Vector3> Loop(Action<TrackSketch> body, float lastTurnRadius, float closingTurnRadius,
        Func<float, float, float>? height = null, float step = 10f)
    {
        var open = new TrackSketch(null, step);
        body(open);
        float heading = (open.Heading % 360f + 360f) % 360f;
        if (MathF.Abs(heading - 180f) > 0.01f)
            throw new ArgumentException($"a loop's body must end facing +Z (heading 180), not {heading}", nameof(body));
        open.Turn(90f, lastTurnRadius).Turn(90f, closingTurnRadius);
        float back = -open.Position.Z, closing = open.Position.X;
        if (back < 0f || closing < 0f)
            throw new ArgumentException($"a loop's body must end behind and to the right of the origin (closing straights {back:0} and {closing:0} m)", nameof(body));
        float lap = open.Distance + back + closing;
        var sketch = new TrackSketch(height == null ? null : s => height(s, lap), step);
        body(sketch);
        sketch.Straight(back).Turn(90f, lastTurnRadius).Straight(closing).Turn(90f, closingTurnRadius);
        return sketch.ClosedPoints();
    }

    private void Advance(Vector3 flat, float travelled)
    {
        _distance += travelled;
        _position = new Vector3(flat.X, 0f, flat.Z);
        _points.Add(new Vector3(flat.X, _height(_distance), flat.Z));
    }

    /// <summary>The points without the last one when it has come back onto the first.</summary>
    public List<Vector3> ClosedPoints(float tolerance = 1f)
    {
        var list = _points.ToList();
        if (list.Count > 1 && Vector3.Distance(new Vector3(list[^1].X, 0, list[^1].Z), new Vector3(list[0].X, 0, list[0].Z)) < tolerance)
            list.RemoveAt(list.Count - 1);
        return list;
    }

    private static Vector3 Direction(float headingDegrees)
    {
        float r = headingDegrees * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, -MathF.Cos(r));
    }
}
