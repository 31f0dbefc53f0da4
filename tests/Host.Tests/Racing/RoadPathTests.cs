/*
 * Checks a closed road path by arithmetic on a square of side 100: how distances wrap, reverse or
 * clamp, and which point, rotation and nearest distance follow from them. Most tests take a fresh
 * path from Square and ask it a single question; others replace its points first to try banked
 * normals, a lone point or a new length. Resolving a distance through its end mode comes first,
 * since the expected points and rotations depend on it.
 */
using System.Numerics;

namespace Host.Tests.Racing;

public class RoadPathTests
{
    // A 100 x 100 square loop: (0,0,0) -> (100,0,0) -> (100,0,-100) -> (0,0,-100); length 400.
    private static RoadPath Square()
    {
        var host = new GameHost();
        var path = host.CreateObject("Road").AddComponent<RoadPath>();
        // Only the four corners are given; the path adds the side from the last back to the first
        // itself, which makes the length 400 and not 300.
        path.SetPoints([new(0, 0, 0), new(100, 0, 0), new(100, 0, -100), new(0, 0, -100)]);
        return path;
    }

    /// <summary>
    /// Loop wraps into 0 up to but excluding 400, so 1050 gives 250 and -500 gives 300. ReverseLoop
    /// takes that wrapped value from the length: 450 wraps to 50 and gives 350, while 0 gives 400
    /// rather than 0. Stop clamps to the two ends.
    /// </summary>
    [Theory]
    [InlineData(0f, PathEndMode.Loop, 0f)]
    [InlineData(150f, PathEndMode.Loop, 150f)]
    [InlineData(400f, PathEndMode.Loop, 0f)]
    [InlineData(1050f, PathEndMode.Loop, 250f)]
    [InlineData(-100f, PathEndMode.Loop, 300f)]
    [InlineData(-400f, PathEndMode.Loop, 0f)]
    [InlineData(-500f, PathEndMode.Loop, 300f)]
    [InlineData(100f, PathEndMode.ReverseLoop, 300f)]
    [InlineData(0f, PathEndMode.ReverseLoop, 400f)]
    [InlineData(450f, PathEndMode.ReverseLoop, 350f)]
    [InlineData(-100f, PathEndMode.ReverseLoop, 100f)]
    [InlineData(-50f, PathEndMode.Stop, 0f)]
    [InlineData(450f, PathEndMode.Stop, 400f)]
    public void A_distance_resolves_through_its_end_mode(float distance, PathEndMode mode, float expected)
    {
        Assert.Equal(expected, Square().Resolve(distance, mode), 3);
    }

    /// <summary>
    /// In reverse, 50 resolves to 350, halfway along the last side, which runs from z = -100 back
    /// to 0; hence z = -50.
    /// </summary>
    [Theory]
    [InlineData(50f, PathEndMode.Loop, 50f, 0f)]
    [InlineData(150f, PathEndMode.Loop, 100f, -50f)]
    [InlineData(50f, PathEndMode.ReverseLoop, 0f, -50f)]
    [InlineData(-50f, PathEndMode.ReverseLoop, 50f, 0f)]
    public void Point_at_distance(float distance, PathEndMode mode, float x, float z)
    {
        var p = Square().GetPointAtDistance(distance, mode);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(z, p.Z, 3);
    }

    [Theory]
    [InlineData(50f, PathEndMode.Loop, 1f, 0f)]
    [InlineData(150f, PathEndMode.Loop, 0f, -1f)]
    [InlineData(50f, PathEndMode.ReverseLoop, 0f, 1f)]
    public void Rotation_looks_along_increasing_distance_with_the_normal_up(float distance, PathEndMode mode, float fx, float fz)
    {
        // ReverseLoop changes only where the path is sampled, not the facing: 50 resolves to 350,
        // where the last side heads towards +z, so forward is +z.
        var rotation = Square().GetRotationAtDistance(distance, mode);
        var forward = Vector3.Transform(MathX.Forward, rotation);
        var up = Vector3.Transform(MathX.Up, rotation);
        Assert.Equal(fx, forward.X, 3);
        Assert.Equal(fz, forward.Z, 3);
        Assert.Equal(1f, up.Y, 3);
    }

    [Theory]
    [InlineData(0f, PathEndMode.Loop)]
    [InlineData(99.5f, PathEndMode.Loop)]
    [InlineData(150f, PathEndMode.Loop)]
    [InlineData(-130f, PathEndMode.Loop)]
    [InlineData(1050f, PathEndMode.ReverseLoop)]
    [InlineData(30f, PathEndMode.ReverseLoop)]
    [InlineData(-20f, PathEndMode.Stop)]
    [InlineData(410f, PathEndMode.Stop)]
    public void The_pose_at_a_distance_is_the_point_and_the_rotation_there(float distance, PathEndMode mode)
    {
        var path = Square();
        // Banked corners, so the up direction changes along each side.
        path.SetPoints([new(0, 0, 0), new(100, 0, 0), new(100, 0, -100), new(0, 0, -100)],
            [new(0, 1, 0), new(0.3f, 1, 0), new(0, 1, 0.4f), new(-0.2f, 1, 0)]);

        path.GetPoseAtDistance(distance, mode, out var point, out var rotation);

        // Compared without tolerance, so the combined call must give exactly the same values as
        // the two separate ones, also near a corner (99.5) and past the ends in Stop mode.
        Assert.Equal(path.GetPointAtDistance(distance, mode), point);
        Assert.Equal(path.GetRotationAtDistance(distance, mode), rotation);
    }

    [Fact]
    public void The_pose_on_a_path_of_one_point_is_that_point_unturned()
    {
        // A single point leaves no side to measure or look along, so distance 30 has nothing to
        // wrap round and must still give a usable pose.
        var path = Square();
        path.SetPoints([new(5, 1, 2)]);

        path.GetPoseAtDistance(30f, PathEndMode.Loop, out var point, out var rotation);

        Assert.Equal(new Vector3(5, 1, 2), point);
        Assert.Equal(Quaternion.Identity, rotation);
    }

    /// <summary>
    /// The point (108, 0, -40) lands on the second side, 40 past its start at 100, giving 140. The
    /// point (-1, 0, 1) lies outside the first corner, which is both distance 0 and 400; 0 is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(30f, 5f, -2f, 30f)]
    [InlineData(108f, 0f, -40f, 140f)]
    [InlineData(-3f, 0f, -60f, 340f)]
    [InlineData(-1f, 0f, 1f, 0f)]
    public void Closest_distance_projects_onto_the_nearest_side(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, Square().GetClosestDistance(new Vector3(x, y, z)), 2);
    }

    [Fact]
    public void Changing_the_points_notifies_listeners_and_remeasures()
    {
        var path = Square();
        int changes = 0;
        // Subscribed after Square has set its own points, so only the call below is counted.
        path.Changed += () => changes++;
        path.SetPoints([new(0, 0, 0), new(10, 0, 0)]);
        Assert.Equal(1, changes);
        // Two points still close into a loop: 10 out and 10 back.
        Assert.Equal(20f, path.Length, 4);
    }
}
