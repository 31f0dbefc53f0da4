/*
 * Checks how a marker trails its target object: it copies the target's x, z and yaw, but keeps the
 * height taken on the first step. Each test moves or destroys the target between steps and then
 * reads the marker's own position.
 */
using System.Numerics;

namespace Host.Tests.Racing;

public class RacerMarkerTests
{
    [Fact]
    public void Marker_follows_horizontally_at_the_first_height_plus_offset_with_yaw_only()
    {
        var host = new GameHost();
        var car = host.CreateObject("Car");
        car.Position = new Vector3(5f, 2f, -3f);
        var marker = host.CreateObject("Marker").AddComponent<RacerMarker>();
        marker.Target = car;
        marker.HeightOffset = -40f;
        host.StepFrames(1);
        // The height is 2 - 40 = -38, and stays so below although the car climbs to 12.
        Assert.Equal(new Vector3(5f, -38f, -3f), marker.Owner.Position);

        car.Position = new Vector3(20f, 12f, 7f);
        car.EulerAngles = new Vector3(15f, 90f, 10f);
        host.StepFrames(1);

        Assert.Equal(new Vector3(20f, -38f, 7f), marker.Owner.Position);
        var euler = marker.Owner.EulerAngles;
        Assert.Equal(0f, euler.X, 2);
        Assert.Equal(90f, euler.Y, 2);
        Assert.Equal(0f, euler.Z, 2);
    }

    [Fact]
    public void Marker_stays_put_once_its_target_is_destroyed()
    {
        var host = new GameHost();
        var car = host.CreateObject("Car");
        var marker = host.CreateObject("Marker").AddComponent<RacerMarker>();
        marker.Target = car;
        host.StepFrames(1);
        // Moved and destroyed with no step in between, so the marker must not pick up x = 9.
        car.Position = new Vector3(9f, 0f, 0f);
        host.Destroy(car);
        host.StepFrames(2);
        Assert.Equal(Vector3.Zero, marker.Owner.Position);
    }
}
