/*
 * Drives an orbiting camera frame by frame with simulated touches and wheel turns, and checks its
 * yaw, pitch, distance and final placement. Build creates the car and the camera, applies a test's
 * own settings last and steps one frame, so the orbit has already run once when a test begins.
 * Input is set on the host and takes effect in the next stepped frame. The angles are read from
 * the component, whereas distance, height and view direction are also checked on the camera
 * object, which ties the numbers to where the camera really stands.
 */
using System.Numerics;
using Host;

namespace Game.Tests.Garage;

public class MouseOrbitImprovedTests
{
    /// <summary>
    /// Sixty of these frames make one second, so a rate per second can be compared directly after
    /// 60 steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static (GameHost Host, MouseOrbitImproved Orbit, SceneObject Target) Build(bool withTarget = true, Action<MouseOrbitImproved>? configure = null)
    {
        var host = new GameHost();
        MouseOrbitImproved orbit;
        SceneObject target;
        using (host.BeginBuild())
        {
            target = host.CreateObject("Car");
            target.Position = new Vector3(3f, 1f, -2f);
            var cam = host.CreateObject("Camera");
            cam.AddComponent<Camera>();
            orbit = cam.AddComponent<MouseOrbitImproved>();
            orbit.target = withTarget ? target : null;
            orbit.distance = 8f;
            orbit.minDistance = 5f;
            orbit.maxDistance = 12f;
            // Runs after the defaults and still inside the build scope, so a test's values replace
            // them before the first frame.
            configure?.Invoke(orbit);
        }
        // This frame already turns the camera, which is why tests note the yaw afterwards instead
        // of assuming that it is zero.
        host.StepFrames(1, Frame);
        return (host, orbit, target);
    }

    private static void Touches(GameHost host, params Touch[] touches) => host.Input.SetTouches(touches);

    private static Touch Moved(int finger, Vector2 at, Vector2 delta) => new(finger, TouchPhase.Moved, at, delta);

    [Fact]
    public void WithoutTouchesTheYawGrowsAtItsTurnRateAndThePitchStaysInItsLimits()
    {
        var (host, orbit, _) = Build();
        float before = orbit.x;

        host.StepFrames(60, Frame);

        // The turn rate is 87.5 degrees a second; two decimals leave room for the rounding of 60
        // float additions.
        Assert.Equal(87.5f, orbit.x - before, 2);
        Assert.Equal(10f, orbit.y); // the camera starts level, below the lower limit
    }

    [Fact]
    public void TheCameraLooksAtTheCarFromAboveAndCirclesClockwiseSeenFromAbove()
    {
        // With the turn rate at zero the yaw stays where it started, so the camera's side of the
        // car is predictable.
        var (host, orbit, target) = Build(configure: o => o.cameraSpeed = 0f);
        var cam = orbit.Owner;
        var toCar = Vector3.Normalize(target.Position - cam.Position);
        // A dot product above 0.999 allows the view to miss the car's direction by at most about
        // 2.6 degrees.
        Assert.True(Vector3.Dot(cam.Forward, toCar) > 0.999f, $"forward {cam.Forward}, towards the car {toCar}");
        Assert.Equal(8f, Vector3.Distance(cam.Position, target.Position), 3);
        Assert.True(cam.Position.Y > target.Position.Y);
        Assert.True(cam.Position.Z > target.Position.Z, "with no yaw the camera stands behind the car (+Z), the car ahead of it");

        orbit.cameraSpeed = 0.5f;
        host.StepFrames(10, Frame); // about 15 degrees
        // Clockwise from above, with forward (-Z) up the page: from behind the car round to its left side.
        Assert.True(cam.Position.X < target.Position.X, $"camera at {cam.Position}");
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(target.Position - cam.Position)) > 0.999f);
    }

    [Fact]
    public void AOneFingerDragTurnsThreeAndAHalfDegreesAPixelAndPausesTheTurnForFiveSeconds()
    {
        var (host, orbit, _) = Build();
        float before = orbit.x;

        Touches(host, Moved(0, new Vector2(500, 300), new Vector2(10, 0)));
        host.StepFrames(1, Frame);
        // Ten pixels at 3.5 degrees each give 35, and one frame of slow turning adds 87.5 / 60,
        // about 1.46.
        Assert.Equal(before + 87.5f * Frame + 35f, orbit.x, 2); // this frame's slow turn came before the drag
        Assert.True(orbit.isManualRotate);

        // With the finger lifted, only the pause left by the drag still holds the yaw.
        host.Input.ClearTouches();
        float paused = orbit.x;
        host.StepFrames(295, Frame); // 4.92 s
        Assert.Equal(paused, orbit.x);
        // Now 305 frames have passed since the drag, about 5.08 seconds, so the pause is over and
        // the slow turn has resumed.
        host.StepFrames(10, Frame);
        Assert.False(orbit.isManualRotate);
        Assert.True(orbit.x > paused);
    }

    /// <summary>
    /// A drag of 2000 pixels goes far past either limit: positive movement ends at a pitch of 80
    /// degrees and negative movement at 10.
    /// </summary>
    [Theory]
    [InlineData(2000f, 80f)]
    [InlineData(-2000f, 10f)]
    public void APitchDragBeyondTheLimitsStopsAtThem(float pixelsDown, float pitch)
    {
        var (host, orbit, target) = Build();

        Touches(host, Moved(0, new Vector2(500, 300), new Vector2(0, pixelsDown)));
        host.StepFrames(1, Frame);

        Assert.Equal(pitch, orbit.y);
        float height = orbit.Owner.Position.Y - target.Position.Y;
        // Height above the car is distance times the sine of the pitch: about 7.88 at 80 degrees
        // and 1.39 at 10.
        Assert.Equal(8f * MathF.Sin(pitch * MathX.Deg2Rad), height, 3);
    }

    [Fact]
    public void WithPinchSpeedZeroTwoFingersOnlyPauseTheTurn()
    {
        var (host, orbit, _) = Build();

        // The fingers part by 60 pixels in this frame, yet the distance stays at 8 because no
        // pinch speed was set.
        Touches(host, Moved(0, new Vector2(400, 300), new Vector2(-30, 0)), Moved(1, new Vector2(600, 300), new Vector2(30, 0)));
        host.StepFrames(1, Frame);

        Assert.Equal(8f, orbit.distance);
        Assert.True(orbit.isManualRotate);
    }

    [Fact]
    public void FingersMovingApartTakeTheCameraAwayUpToTheFarLimit()
    {
        var (host, orbit, _) = Build(configure: o => o.pinchSpeed = 1f);

        Touches(host, Moved(0, new Vector2(400, 300), new Vector2(-10, 0)), Moved(1, new Vector2(600, 300), new Vector2(10, 0)));
        host.StepFrames(1, Frame);
        Assert.Equal(10f, orbit.distance, 3); // 20 pixels apart / 10

        // These 200 pixels would add 20 to the distance of 10, but the far limit holds it at 12.
        Touches(host, Moved(0, new Vector2(300, 300), new Vector2(-100, 0)), Moved(1, new Vector2(700, 300), new Vector2(100, 0)));
        host.StepFrames(1, Frame);
        Assert.Equal(12f, orbit.distance);
    }

    /// <summary>
    /// A notch forward brings the camera half a unit closer: 8 - 0.5 = 7.5, and two notches back
    /// give 9. Twenty notches would reach -2, so the near limit of 5 applies.
    /// </summary>
    [Theory]
    [InlineData(1f, 7.5f)]
    [InlineData(-2f, 9f)]
    [InlineData(20f, 5f)]
    public void TheMouseWheelMovesTheCameraWithinItsRange(float notches, float expected)
    {
        var (host, orbit, target) = Build();

        host.Input.ScrollWheel = notches;
        host.StepFrames(1, Frame);

        Assert.Equal(expected, orbit.distance);
        Assert.Equal(expected, Vector3.Distance(orbit.Owner.Position, target.Position), 3);
        Assert.True(orbit.isManualRotate);
    }

    [Fact]
    public void AMissingTargetLeavesTheCameraUntouched()
    {
        var (host, orbit, target) = Build(withTarget: false);
        orbit.Owner.Position = new Vector3(1, 2, 3);

        host.StepFrames(30, Frame);
        Assert.Equal(new Vector3(1, 2, 3), orbit.Owner.Position);

        orbit.target = target;
        // A destroyed target must count as a missing one, although the field still refers to it.
        target.Destroy();
        host.StepFrames(5, Frame);
        Assert.Equal(new Vector3(1, 2, 3), orbit.Owner.Position);
    }

    /// <summary>
    /// One full turn is added or taken off before clamping: -400 becomes -40 and 370 becomes 10,
    /// both within their limits, while 45 needs no change.
    /// </summary>
    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(370f, 0f, 90f, 10f)]
    [InlineData(45f, 10f, 80f, 45f)]
    public void ClampAngleWrapsOnceThenClamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MouseOrbitImproved.ClampAngle(angle, min, max));
}
