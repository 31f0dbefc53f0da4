/*
 * Builds tracks with TrackBuilder in a fresh GameHost and checks what comes out: the routes, the
 * start points, the facing of the road and barrier meshes, the fall-off height and the corner
 * radii. Most tests use the shared TestTrack definition; the mesh test uses a small flat square,
 * whose expected height is known by hand. No frames are stepped, so what is checked is the state
 * Build leaves behind, including colliders that already answer raycasts.
 */
using System.Numerics;
using App;
using Host;

namespace App.Tests.Tracks;

public class TrackBuilderTests
{
    private static TrackDefinition Square(float side = 200f) => new()
    {
        Name = "Square",
        ControlPoints = [new(0, 0, 0), new(side, 0, 0), new(side, 0, -side), new(0, 0, -side)],
        StartCount = 4,
    };

    [Fact]
    public void Route_and_ai_waypoints_are_the_same_objects_in_the_same_order()
    {
        var track = TrackBuilder.Build(new GameHost(), TestTrack.Definition());

        Assert.Same(track.Route.Owner, track.AiRoute.Owner);
        Assert.Equal(track.Route.Waypoints, track.AiRoute.Waypoints);
        // The count and length limits belong together: waypoints stand 8 to 12 m apart, so about
        // 230 of them fit a lap of roughly 2300 m.
        Assert.InRange(track.Route.Waypoints.Count, 200, 260);
        Assert.InRange(track.Length, 2200f, 2500f);
        Assert.InRange(track.TrafficPath.Length, track.Length - 20f, track.Length + 20f);
        for (int i = 1; i < track.Route.Waypoints.Count; i++)
            Assert.InRange(track.Route.GetDistance(i) - track.Route.GetDistance(i - 1), 8f, 12f);
    }

    [Fact]
    public void Starts_stand_on_the_road_behind_each_other_facing_along_the_route()
    {
        var host = new GameHost();
        var track = TrackBuilder.Build(host, TestTrack.Definition());

        for (int k = 0; k < track.Starts.Count; k++)
        {
            var start = track.Starts[k];
            var forward = Vector3.Transform(MathX.Forward, start.Rotation);
            var route = track.Route.GetRoutePoint(start.RouteDistance);
            // A dot product above 0.99 allows about 8 degrees between the car's heading and the
            // route.
            Assert.True(Vector3.Dot(forward, route.Direction) > 0.99f);
            Assert.True(host.Physics.Raycast(start.Position, -Vector3.UnitY, 3f, Layers.All, out var ground));
            Assert.Same(track.Road, ground.Collider);
            // The waypoint must lie at or behind the start along the route; index 0 is accepted at
            // any distance.
            Assert.True(track.Route.GetDistance(start.WaypointIndex) <= start.RouteDistance + 1e-3f || start.WaypointIndex == 0);
            Assert.Same(track.Route.Waypoints[start.WaypointIndex], start.Waypoint);
            // Measured along this start's own heading, the negative value puts it more than 8 m
            // behind the previous one.
            if (k > 0) Assert.True(Vector3.Dot(start.Position - track.Starts[k - 1].Position, forward) < -8f);
        }
    }

    [Fact]
    public void Road_faces_up_barriers_face_the_road_and_the_fall_off_height_is_below_the_lowest_point()
    {
        var track = TrackBuilder.Build(new GameHost(), Square());
        var road = track.RoadMesh;
        for (int i = 0; i < road.Indices.Length; i += 3)
        {
            // The corner order decides which way a triangle faces, so the normal is worked out
            // from the indices instead of being read from the mesh.
            var n = Vector3.Cross(road.Vertices[road.Indices[i + 1]] - road.Vertices[road.Indices[i]],
                road.Vertices[road.Indices[i + 2]] - road.Vertices[road.Indices[i]]);
            Assert.True(n.Y > 0f, $"road triangle {i / 3} faces down");
        }
        var walls = track.BarrierMesh;
        for (int i = 0; i < walls.Indices.Length; i += 3)
        {
            var a = walls.Vertices[walls.Indices[i]];
            var n = Vector3.Cross(walls.Vertices[walls.Indices[i + 1]] - a, walls.Vertices[walls.Indices[i + 2]] - a);
            var nearest = track.CentreLine.MinBy(c => Vector3.DistanceSquared(c, a));
            Assert.True(Vector3.Dot(n, nearest - a) > 0f, $"wall triangle {i / 3} faces away from the road");
        }
        // The square lies at height 0, so the limit is 10 m below its lowest point.
        Assert.Equal(-10f, track.FallOffHeight, 3);
        Assert.True(track.Road.IsDrivingSurface);
        Assert.False(track.Barriers.IsDrivingSurface);
    }

    [Fact]
    public void The_test_track_has_a_hill_and_corners_of_several_radii()
    {
        var track = TrackBuilder.Build(new GameHost(), TestTrack.Definition());
        Assert.InRange(track.CentreLine.Max(p => p.Y), TestTrack.HillHeight - 0.5f, TestTrack.HillHeight + 0.5f);

        var radii = new List<float>();
        var line = track.CentreLine;
        for (int i = 0; i < line.Count; i += 5)
        {
            // Adding line.Count before the modulo keeps the index from going negative: at i = 0 it
            // gives line.Count - 10.
            var a = line[(i - 10 + line.Count) % line.Count];
            var b = line[i];
            var c = line[(i + 10) % line.Count];
            // Twice the area of triangle a, b, c seen from above. Nearly straight stretches give
            // almost zero and are skipped before the division.
            float cross = MathF.Abs((b.X - a.X) * (c.Z - b.Z) - (b.Z - a.Z) * (c.X - b.X));
            if (cross < 1e-3f) continue;
            // Radius of the circle through the three points: the product of the sides over four
            // times the area. Sides 3, 4 and 5 give a cross of 12 and 60 / 24 = 2.5.
            float r = Vector3.Distance(a, b) * Vector3.Distance(b, c) * Vector3.Distance(c, a) / (2f * cross);
            if (r < 400f) radii.Add(r);
        }
        Assert.Contains(radii, r => r is > 35f and < 50f);
        Assert.Contains(radii, r => r is > 70f and < 90f);
        Assert.Contains(radii, r => r is > 130f and < 170f);
    }

    [Fact]
    public void Fewer_than_three_control_points_is_refused()
    {
        var definition = new TrackDefinition { Name = "Line", ControlPoints = [Vector3.Zero, Vector3.UnitX] };
        Assert.Throws<ArgumentException>(() => TrackBuilder.Build(new GameHost(), definition));
    }
}
