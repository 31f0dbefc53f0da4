/*
 * Checks a circuit whose waypoints are the child objects of its route, using a 30 by 40 rectangle
 * with easily added side lengths. Rectangle builds the route, and the tests then compare waypoint
 * distances, route points and directions with values worked out by hand. The last test moves a
 * waypoint and refreshes before measuring again.
 */
using System.Numerics;

namespace Host.Tests.Racing;

public class RouteCircuitTests
{
    // A 30 x 40 rectangle: waypoints at (0,0,0), (30,0,0), (30,0,-40), (0,0,-40); length 140.
    private static RouteCircuit Rectangle()
    {
        var host = new GameHost();
        var route = host.CreateObject("Route");
        var circuit = route.AddComponent<RouteCircuit>();
        // The order in which the children are created is the order of the route, and the side from
        // the last back to the first is implied.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(30, 0, 0), new Vector3(30, 0, -40), new Vector3(0, 0, -40) })
            route.CreateChild($"WP{route.ChildCount}", p);
        return circuit;
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 30f)]
    [InlineData(2, 70f)]
    [InlineData(3, 100f)]
    [InlineData(4, 0f)]
    [InlineData(5, 30f)]
    [InlineData(-1, 100f)]
    public void Distance_of_a_waypoint_is_cumulative_and_the_index_wraps(int index, float expected)
    {
        var circuit = Rectangle();
        Assert.Equal(140f, circuit.Length, 4);
        // Index 4 wraps to waypoint 0 and gives 0, not the full 140; index -1 counts back to
        // waypoint 3.
        Assert.Equal(expected, circuit.GetDistance(index), 4);
    }

    /// <summary>
    /// 295 is two laps of 140 plus 15. -160 wraps to 120, which is 20 into the last side, so z =
    /// -20 and the direction is +z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    [InlineData(15f, 15f, 0f, 1f, 0f)]
    [InlineData(50f, 30f, -20f, 0f, -1f)]
    [InlineData(120f, 0f, -20f, 0f, 1f)]
    [InlineData(140f, 0f, 0f, 1f, 0f)]
    [InlineData(295f, 15f, 0f, 1f, 0f)]
    [InlineData(-20f, 0f, -20f, 0f, 1f)]
    [InlineData(-160f, 0f, -20f, 0f, 1f)]
    public void Route_point_wraps_and_points_towards_a_tenth_further(float distance, float x, float z, float dx, float dz)
    {
        var point = Rectangle().GetRoutePoint(distance);
        Assert.Equal(x, point.Position.X, 3);
        Assert.Equal(z, point.Position.Z, 3);
        Assert.Equal(dx, point.Direction.X, 3);
        Assert.Equal(dz, point.Direction.Z, 3);
    }

    [Fact]
    public void Direction_at_a_corner_cuts_towards_the_next_side()
    {
        var point = Rectangle().GetRoutePoint(29.95f);
        // From (29.95, 0) to 0.1 further: (30, -0.05) - the diagonal across the corner.
        Assert.Equal(Vector3.Normalize(new Vector3(0.05f, 0f, -0.05f)).X, point.Direction.X, 2);
        // The cut across the corner is only about 0.07 long, so the direction must be normalised,
        // not divided by 0.1.
        Assert.Equal(1f, point.Direction.Length(), 4);
    }

    [Fact]
    public void A_moved_waypoint_counts_after_refresh()
    {
        var circuit = Rectangle();
        // Measures the circuit before the move, so Refresh has to replace lengths that were
        // already worked out.
        _ = circuit.Length;
        circuit.Waypoints[1].Position = new Vector3(60f, 0f, 0f);
        circuit.Refresh();
        Assert.Equal(60f, circuit.GetDistance(1), 3);
        Assert.Equal(60f + 50f + 30f + 40f, circuit.Length, 3); // the second side is now a 30-40-50 diagonal
    }
}
