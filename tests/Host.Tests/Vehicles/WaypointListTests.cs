/*
 * Checks that a waypoint route's kept positions, leg lengths and turn radii stay right after each
 * kind of change to the route or its parent. Each case builds a four-point square, reads the
 * positions once so that there are kept values to go stale, makes one change, then compares the
 * arrays with values worked out afresh from the child objects. The turn radius formula is also
 * checked on its own.
 */
using System.Numerics;
using Host;

namespace Host.Tests.Vehicles;

/// <summary>The waypoint list keeps positions, leg lengths and turn radii until its waypoints change.</summary>
public class WaypointListTests
{
    private static AIWaypointList Square(GameHost host)
    {
        var route = host.CreateObject("route").AddComponent<AIWaypointList>();
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(0, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 0) })
            route.Owner.CreateChild("wp", p);
        return route;
    }

    public static TheoryData<string> Changes => new()
    {
        "move a waypoint", "move the list", "turn the list", "move the track above the list", "scale the track",
        "add a waypoint", "remove a waypoint", "destroy a waypoint", "reorder",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void KeptValuesFollowEveryChange(string change)
    {
        var host = new GameHost();
        var route = Square(host);
        var track = host.CreateObject("track");
        // With a parent above it, the list can be moved or scaled without its own or its
        // waypoints' local values being set.
        route.Owner.SetParent(track);
        _ = route.Positions; // fills the cache
        var o = route.Owner;
        switch (change)
        {
            case "move a waypoint": o.GetChild(2).Position = new Vector3(30, 5, -10); break;
            case "move the list": o.Position = new Vector3(100, 0, 0); break;
            case "turn the list": o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f); break;
            case "add a waypoint": o.CreateChild("wp", new Vector3(5, 0, 5)); break;
            case "move the track above the list": track.Position = new Vector3(0, 0, 50); break;
            case "scale the track": track.LocalScale = new Vector3(2, 1, 2); break;
            case "remove a waypoint": o.GetChild(1).SetParent(null); break;
            case "destroy a waypoint": o.GetChild(0).Destroy(); host.StepFrames(1); break;
            case "reorder": o.GetChild(3).SiblingIndex = 0; break;
        }
        // Read after the change, so n is 5 once a waypoint is added and 3 once one is gone.
        var children = o.Children;
        int n = children.Count;
        Assert.Equal(n, route.Positions.Length);
        for (int i = 0; i < n; i++)
        {
            // The route is a closed loop. Adding n before the remainder keeps the index from going
            // negative: with n = 4, i = 0 has 3 before it and i = 3 has 0 after it.
            Vector3 prev = children[(i - 1 + n) % n].Position, here = children[i].Position, next = children[(i + 1) % n].Position;
            Assert.Equal(here, route.Positions[i]);
            // Leg i runs from waypoint i to the next, measured flat: from (0, 0, -10) to the moved
            // (30, 5, -10) is 30, whatever the height.
            Assert.Equal(new Vector2(next.X - here.X, next.Z - here.Z).Length(), route.LegLengths[i], 4);
            Assert.Equal(AIWaypointList.TurnRadius(prev, here, next), route.TurnRadii[i], 3);
        }
    }

    /// <summary>
    /// The three heights differ (3, -2, 0), so a radius that took height into account would miss
    /// these values.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0, 20, 0, 1e4f)]        // straight
    [InlineData(0, 0, 10, 0, 10, 10, 7.0710678f)] // right angle, legs of 10: circle through the three points
    [InlineData(0, 0, 5, 0, 0, 0, 1e4f)]          // back on itself
    public void TurnRadiusSeenFromAbove(float ax, float az, float bx, float bz, float cx, float cz, float expected) =>
        Assert.Equal(expected, AIWaypointList.TurnRadius(new Vector3(ax, 3, az), new Vector3(bx, -2, bz), new Vector3(cx, 0, cz)), 3);
}
