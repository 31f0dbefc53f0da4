/*
 * Turns a handful of control points into one evenly spaced ring of centre-line points and derives
 * the whole track from it. Build smooths and resamples the points, gives each ring point a frame
 * of axes, and extrudes those frames into road and wall triangles used for both collision and
 * drawing. Index k means the same place in the ring, the frames and the path's up vectors.
 * Waypoints and starts are then placed by distance along the same ring; waypoints must come first,
 * because a start finds its waypoint by child index. No state is kept between calls.
 */
using System.Numerics;
using Host;

namespace App;

/// <summary>
/// Builds a closed track from its control points: a smooth centre line (centripetal Catmull-Rom), the road
/// surface and inward-facing barriers as static mesh colliders on the default layer, their meshes for drawing,
/// the route waypoints (one object carrying both <see cref="RouteCircuit"/> and <see cref="AIWaypointList"/>),
/// a <see cref="RoadPath"/> along the centre line for traffic, start points and the fall-off height.
/// </summary>
public static class TrackBuilder
{
    /// <summary>
    /// Fewer than three control points throw before any scene object is created.
    /// </summary>
    public static BuiltTrack Build(GameHost host, TrackDefinition definition)
    {
        if (definition.ControlPoints.Count < 3)
            throw new ArgumentException($"track '{definition.Name}' needs at least three control points", nameof(definition));
        // The floor keeps a zero or negative spacing out of the division in Resample: a
        // SampleSpacing of 0.1 is treated as 0.5.
        var centre = Resample(Smooth(definition.ControlPoints), Math.Max(0.5f, definition.SampleSpacing));
        var frames = Frames(centre);

        using var build = host.BeginBuild();
        var root = host.CreateObject(definition.Name);
        var roadMesh = RoadSurface(centre, frames, definition.RoadWidth / 2f);
        var barrierMesh = BarrierWalls(centre, frames, definition.RoadWidth / 2f, definition.BarrierHeight);
        var road = Collider(root, "Road", roadMesh);
        road.IsDrivingSurface = true;
        var barriers = Collider(root, "Barriers", barrierMesh);

        var routeObject = root.CreateChild("Route");
        var route = routeObject.AddComponent<RouteCircuit>();
        var aiRoute = routeObject.AddComponent<AIWaypointList>();
        var waypointDistances = AddWaypoints(routeObject, centre, definition.WaypointSpacing);

        var pathObject = root.CreateChild("Traffic Path");
        var path = pathObject.AddComponent<RoadPath>();
        var ups = new Vector3[frames.Length];
        for (int i = 0; i < ups.Length; i++) ups[i] = frames[i].Up;
        path.SetPoints(centre, ups);

        var starts = Starts(definition, centre, routeObject, waypointDistances);
        // The road is level across, so its edges are as high as the centre line and the lowest
        // centre point is the lowest point of the surface.
        float lowest = LinePoints.Bounds(centre).Min.Y;
        return new BuiltTrack
        {
            Root = root,
            Road = road,
            Barriers = barriers,
            RoadMesh = roadMesh,
            BarrierMesh = barrierMesh,
            Route = route,
            AiRoute = aiRoute,
            TrafficPath = path,
            Starts = starts,
            FallOffHeight = lowest - definition.FallOffDepth,
            CentreLine = centre,
        };
    }

    /// <summary>
    /// Unit axes at one centre point, at right angles to each other. Right is horizontal; Up leans
    /// with the slope.
    /// </summary>
    private readonly record struct Frame(Vector3 Forward, Vector3 Right, Vector3 Up);

    // ---- centre line ------------------------------------------------------------------------

    /// <summary>Closed centripetal Catmull-Rom through the control points, sampled densely.</summary>
    internal static List<Vector3> Smooth(IReadOnlyList<Vector3> points, int samplesPerSegment = 16)
    {
        int n = points.Count;
        var result = new List<Vector3>(n * samplesPerSegment);
        for (int i = 0; i < n; i++)
        {
            // Adding n before the remainder keeps the index positive: with 4 points, i = 0 takes
            // point 3 as its predecessor.
            var p0 = points[(i - 1 + n) % n];
            var p1 = points[i];
            var p2 = points[(i + 1) % n];
            var p3 = points[(i + 2) % n];
            // Stops short of p2, which the next segment emits as its own first sample, so no point
            // appears twice. Four control points give 64 samples.
            for (int s = 0; s < samplesPerSegment; s++)
                result.Add(CatmullRom(p0, p1, p2, p3, s / (float)samplesPerSegment));
        }
        return result;
    }

    /// <summary>
    /// Blends in three rounds of linear interpolation (a, b, result) over uneven knots. The curve
    /// runs from p1 at u = 0 to p2 at u = 1; p0 and p3 only shape the tangents.
    /// </summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        // Knots are the square root of the distance apart: gaps of 4, 9 and 4 give knots 0, 2, 5
        // and 7, and u = 0.5 means t = 3.5. The floor keeps coinciding points from giving equal
        // knots and a division by zero below.
        static float Knot(float t, Vector3 a, Vector3 b) => t + MathF.Sqrt(Math.Max(1e-6f, Vector3.Distance(a, b)));
        float t0 = 0f, t1 = Knot(t0, p0, p1), t2 = Knot(t1, p1, p2), t3 = Knot(t2, p2, p3);
        float t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }

    /// <summary>Points at even spacing along a closed polyline; the spacing is adjusted so the ring closes evenly.</summary>
    internal static List<Vector3> Resample(IReadOnlyList<Vector3> ring, float spacing)
    {
        int n = ring.Count;
        float length = 0f;
        for (int i = 0; i < n; i++) length += Vector3.Distance(ring[i], ring[(i + 1) % n]);
        // Rounds to a whole number of steps, then stretches the step to fit: a 100.6 m ring at
        // spacing 2 gives 50 points 2.012 m apart. At least three points are kept so the result
        // still encloses an area.
        int count = Math.Max(3, (int)MathF.Round(length / spacing));
        float step = length / count;
        var result = new List<Vector3>(count);
        int segment = 0;
        float segmentStart = 0f;
        for (int k = 0; k < count; k++)
        {
            float d = k * step;
            // Since d only grows with k, segment and segmentStart carry over between points and
            // the ring is walked once.
            while (true)
            {
                float segLength = Vector3.Distance(ring[segment], ring[(segment + 1) % n]);
                // The last segment accepts whatever distance is left, so segment never runs past
                // the ring; the clamp below then holds the point on it.
                if (d <= segmentStart + segLength || segment == n - 1)
                {
                    float t = segLength > 1e-6f ? Math.Clamp((d - segmentStart) / segLength, 0f, 1f) : 0f;
                    result.Add(Vector3.Lerp(ring[segment], ring[(segment + 1) % n], t));
                    break;
                }
                segmentStart += segLength;
                segment++;
            }
        }
        return result;
    }

    private static Frame[] Frames(IReadOnlyList<Vector3> centre)
    {
        int n = centre.Count;
        var frames = new Frame[n];
        for (int i = 0; i < n; i++)
        {
            // The direction comes from both neighbours, which averages the bend at the point. The
            // neighbours must differ and not lie straight above one another, or there is no
            // direction to normalise.
            var forward = Vector3.Normalize(centre[(i + 1) % n] - centre[(i - 1 + n) % n]);
            // The road stays level across; only its length follows the hills.
            var right = Vector3.Normalize(Vector3.Cross(forward, MathX.Up));
            var up = Vector3.Normalize(Vector3.Cross(right, forward));
            frames[i] = new Frame(forward, right, up);
        }
        return frames;
    }

    // ---- meshes ------------------------------------------------------------------------------

    private static TrackMeshData RoadSurface(IReadOnlyList<Vector3> centre, Frame[] frames, float halfWidth)
    {
        // One cross-section more than there are points: the last repeats the first position but
        // carries the full lap distance, so the texture does not run backwards over the closing
        // quad. Even vertices are left, odd ones right.
        int n = centre.Count;
        var vertices = new Vector3[(n + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var alongAt = DistancesRoundTheRing(centre);
        for (int i = 0; i <= n; i++)
        {
            int k = i % n;
            float along = alongAt[i];
            vertices[2 * i] = centre[k] - frames[k].Right * halfWidth;
            vertices[2 * i + 1] = centre[k] + frames[k].Right * halfWidth;
            normals[2 * i] = normals[2 * i + 1] = frames[k].Up;
            // Dividing by the road width keeps the texture square: on a 16 m road, 32 m along
            // gives 2 repeats.
            uvs[2 * i] = new Vector2(0f, along / (2f * halfWidth));
            uvs[2 * i + 1] = new Vector2(1f, along / (2f * halfWidth));
        }
        var indices = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int l0 = 2 * i, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            // Counter-clockwise seen from above, so the front faces up; the first quad is 0, 1, 3
            // and 0, 3, 2.
            indices[6 * i] = l0; indices[6 * i + 1] = r0; indices[6 * i + 2] = r1;
            indices[6 * i + 3] = l0; indices[6 * i + 4] = r1; indices[6 * i + 5] = l1;
        }
        return new TrackMeshData(vertices, normals, uvs, indices);
    }

    /// <summary>Distance along the ring at each point, with the first point repeated at the end (the full lap).</summary>
    private static float[] DistancesRoundTheRing(IReadOnlyList<Vector3> centre)
    {
        int n = centre.Count;
        var along = new float[n + 1];
        for (int i = 1; i <= n; i++) along[i] = along[i - 1] + Vector3.Distance(centre[i - 1], centre[i % n]);
        return along;
    }

    /// <summary>A wall along each edge of the road, its face turned towards the road.</summary>
    private static TrackMeshData BarrierWalls(IReadOnlyList<Vector3> centre, Frame[] frames, float halfWidth, float height)
    {
        int n = centre.Count;
        // The left wall fills the first half of the arrays and the right wall the second, offset
        // by perSide. In each, even vertices are the foot and odd ones the top.
        int perSide = (n + 1) * 2;
        var vertices = new Vector3[perSide * 2];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var alongAt = DistancesRoundTheRing(centre);
        for (int i = 0; i <= n; i++)
        {
            int k = i % n;
            float along = alongAt[i];
            var f = frames[k];
            var left = centre[k] - f.Right * halfWidth;
            var right = centre[k] + f.Right * halfWidth;
            vertices[2 * i] = left;
            // Raised along world up, not the frame's Up, so walls stay vertical on slopes.
            vertices[2 * i + 1] = left + MathX.Up * height;
            vertices[perSide + 2 * i] = right;
            vertices[perSide + 2 * i + 1] = right + MathX.Up * height;
            normals[2 * i] = normals[2 * i + 1] = f.Right;
            normals[perSide + 2 * i] = normals[perSide + 2 * i + 1] = -f.Right;
            uvs[2 * i] = uvs[perSide + 2 * i] = new Vector2(along / 4f, 0f);
            uvs[2 * i + 1] = uvs[perSide + 2 * i + 1] = new Vector2(along / 4f, 1f);
        }
        var indices = new int[n * 12];
        for (int i = 0; i < n; i++)
        {
            int b0 = 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            int o = 12 * i;
            indices[o] = b0; indices[o + 1] = b1; indices[o + 2] = t0;
            indices[o + 3] = b1; indices[o + 4] = t1; indices[o + 5] = t0;
            int rb0 = perSide + b0, rt0 = perSide + t0, rb1 = perSide + b1, rt1 = perSide + t1;
            // The right wall is wound the opposite way to the left, because its front must face
            // the other direction to look at the road.
            indices[o + 6] = rb0; indices[o + 7] = rt0; indices[o + 8] = rb1;
            indices[o + 9] = rb1; indices[o + 10] = rt0; indices[o + 11] = rt1;
        }
        return new TrackMeshData(vertices, normals, uvs, indices);
    }

    /// <summary>
    /// Fed with the same vertices and indices that Build returns for drawing, so what is hit
    /// matches what is seen.
    /// </summary>
    private static MeshCollider Collider(SceneObject root, string name, TrackMeshData mesh)
    {
        var obj = root.CreateChild(name);
        obj.Layer = Layers.Default;
        var collider = obj.AddComponent<MeshCollider>();
        collider.SetTriangles(mesh.Vertices, mesh.Indices);
        return collider;
    }

    // ---- route and starts --------------------------------------------------------------------

    /// <summary>Waypoints at even spacing along the centre line; returns each one's distance along it.</summary>
    private static List<float> AddWaypoints(SceneObject routeObject, IReadOnlyList<Vector3> centre, float spacing)
    {
        var segments = SegmentLengths(centre);
        float length = RingLength(segments);
        int count = Math.Max(4, (int)MathF.Round(length / Math.Max(1f, spacing)));
        var distances = new List<float>(count);
        for (int k = 0; k < count; k++)
        {
            // Computed afresh from k, so rounding does not build up. The distances start at 0 and
            // ascend, as the binary search in WaypointAtOrBehind requires.
            float d = length * k / count;
            routeObject.CreateChild($"Waypoint {k:000}", PointAt(centre, segments, length, d) + MathX.Up * 0.5f);
            distances.Add(d);
        }
        return distances;
    }

    private static List<TrackStart> Starts(TrackDefinition definition, IReadOnlyList<Vector3> centre, SceneObject routeObject,
        List<float> waypointDistances)
    {
        var segments = SegmentLengths(centre);
        float length = RingLength(segments);
        var starts = new List<TrackStart>(definition.StartCount);
        for (int k = 0; k < definition.StartCount; k++)
        {
            // Later starts go backwards and may cross the lap line: with the default 30 and 9, the
            // fifth is at -6, which becomes 994 on a 1000 m lap.
            float d = Wrap(definition.StartDistance - k * definition.StartSpacing, length);
            var position = PointAt(centre, segments, length, d) + MathX.Up * 0.9f;
            // Heading is taken over two metres around the start and flattened, so the car stands
            // level even on a hill.
            var forward = PointAt(centre, segments, length, d + 1f) - PointAt(centre, segments, length, d - 1f);
            forward.Y = 0f;
            int index = WaypointAtOrBehind(waypointDistances, d);
            // Relies on the children of Route being in the same order as waypointDistances.
            starts.Add(new TrackStart(position, MathX.LookRotation(forward), d, index, routeObject.GetChild(index)));
        }
        return starts;
    }

    private static int WaypointAtOrBehind(List<float> distances, float d)
    {
        // A miss returns the complement of the next larger entry's index: for 14 in 0, 10, 20 that
        // is ~2, giving waypoint 1. Beyond the last distance it gives the last waypoint.
        int index = distances.BinarySearch(d);
        return index >= 0 ? index : Math.Max(0, ~index - 1);
    }

    internal static float RingLength(IReadOnlyList<Vector3> ring) => RingLength(SegmentLengths(ring));

    /// <summary>The length of each segment of the ring, the last one closing it: worked out once for many look-ups along it.</summary>
    private static float[] SegmentLengths(IReadOnlyList<Vector3> ring)
    {
        var lengths = new float[ring.Count];
        for (int i = 0; i < ring.Count; i++) lengths[i] = Vector3.Distance(ring[i], ring[(i + 1) % ring.Count]);
        return lengths;
    }

    private static float RingLength(float[] segments)
    {
        float length = 0f;
        foreach (float seg in segments) length += seg;
        return length;
    }

    /// <summary>
    /// Takes any distance, negative or over a lap, and walks the segments from the start. The
    /// segments and length must belong to this ring: with three of 10 m, both 25 and -5 land
    /// halfway along the third.
    /// </summary>
    private static Vector3 PointAt(IReadOnlyList<Vector3> ring, float[] segments, float length, float distance)
    {
        float d = Wrap(distance, length);
        for (int i = 0; i < ring.Count; i++)
        {
            float seg = segments[i];
            if (d <= seg) return Vector3.Lerp(ring[i], ring[(i + 1) % ring.Count], seg > 1e-6f ? d / seg : 0f);
            d -= seg;
        }
        // Reached when rounding leaves a sliver of distance after the last segment, where the ring
        // is back at its first point.
        return ring[0];
    }

    /// <summary>
    /// The remainder keeps the sign of d, so a negative one is lifted by a lap. The length must be
    /// above zero.
    /// </summary>
    private static float Wrap(float d, float length)
    {
        float r = d % length;
        return r < 0f ? r + length : r;
    }
}
